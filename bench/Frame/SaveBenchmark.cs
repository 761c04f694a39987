using BenchmarkDotNet.Attributes;
using Platform;
using StandardAssets;

namespace Bench.Frame;

/// <summary>
/// One save of the saved-data file: building the stream alone, and the whole save (stream,
/// temporary file flushed to disk, rename over the old file) into a temporary data folder.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    string dir = "";
    readonly NrbfWriter writer = new();
    readonly Data data = new();

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "save-bench-" + Guid.NewGuid().ToString("N"));
        Storage.SetDataPath(dir);
        Values.ResetAll();
        Values.currentLevel = 41;
        Values.animalLearned[3] = true;
        SA.Hide.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int WriteStream()
    {
        DataFile.Write(data.CopyFromValues(), writer);
        return writer.Length;
    }

    [Benchmark]
    public void Save() => SA.Hide.Save();
}
