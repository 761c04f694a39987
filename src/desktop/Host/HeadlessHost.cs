using Platform;

namespace Desktop.Host;

/// <summary>The loop without any backend: fixed 1/60 s frames, as fast as they go.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static RunEnd Run(HostOptions o)
    {
        Screen.SetSize(o.width, o.height);
        try
        {
            o.start();
            int frame = 0;
            while (true)
            {
                o.stats?.BeginFrame();
                Engine.Step(FrameTime);
                o.stats?.EndFrame(Engine.lastSimMs, 0);
                frame++;
                if (o.frames > 0 && frame >= o.frames) return RunEnd.Frames;
                if (o.quitRequested() || Application.quitRequested) return RunEnd.Quit;
            }
        }
        catch (Exception e) when (o.crashed != null)
        {
            // Without a window the message goes to stderr.
            Console.Error.WriteLine(o.crashed(e));
            return RunEnd.Crashed;
        }
    }
}
