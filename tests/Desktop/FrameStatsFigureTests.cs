// The --stats allocation figure as printed.
using Desktop.Host;
using Desktop.Window;
using Xunit;

namespace Tests.Desktop;

public class FrameStatsFigureTests
{
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(0.0001, "0.01")] // 60 bytes over 600,000 frames still shows
    [InlineData(0.25, "0.25")]
    [InlineData(88.26, "88.3")]
    public void The_allocation_figure_is_zero_only_when_nothing_was_allocated(double perFrame, string shown) =>
        Assert.Equal(shown, global::Desktop.FrameStats.AllocFigure(perFrame));
}
