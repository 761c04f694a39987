using Game.Content;
using Platform;

namespace Game.Setup;

/// <summary>
/// Reads and checks the content files while the loading screen draws, from its second frame on: a fixed number of files a
/// frame, so a run takes the same frames every time (a recording plays back frame for frame).
/// The game scene is not ready until it is done. Lives across scene changes and goes when done.
/// </summary>
public sealed class ContentReader : Component
{
    /// <summary>Files read in one frame: the shipped levels are read inside the loading screen's first half second at 60 frames a second.</summary>
    public const int FilesPerFrame = 2;

    readonly GameContent content = new();
    IEnumerator<float>? steps;
    Action<GameContent>? done;
    Action<ContentException>? failed;
    float progress;
    bool finished;
    int startFrame;

    /// <summary>0..1; 1 once the content has been read and handed over.</summary>
    public float Progress => finished ? 1f : Math.Min(progress, 0.999f);

    public static ContentReader Begin(GameOptions options, Action<GameContent> done, Action<ContentException> failed)
    {
        var go = new GameObject("ContentReader");
        GameObject.DontDestroyOnLoad(go);
        var reader = go.AddComponent<ContentReader>();
        reader.startFrame = Time.frameCount;
        reader.steps = ContentLoader.ReadInSteps(reader.content, options.contentDir, options.levelFile, options.sandbox).GetEnumerator();
        reader.done = done;
        reader.failed = failed;
        return reader;
    }

    protected override void Update()
    {
        if (steps == null) return;
        // The first frame only shows the loading screen: the window's first picture waits for no file.
        if (Time.frameCount <= startFrame + 1) return;
        for (int i = 0; i < FilesPerFrame && steps != null; i++) Step();
    }

    void Step()
    {
        bool more;
        try { more = steps!.MoveNext(); }
        catch (ContentException e)
        {
            // The run ends on the message; the game scene never becomes ready.
            Stop();
            failed?.Invoke(e);
            return;
        }
        if (more) { progress = steps!.Current; return; }
        Stop();
        finished = true;
        done?.Invoke(content);
        GameObject.Destroy(gameObject);
    }

    void Stop()
    {
        steps?.Dispose();
        steps = null;
    }
}
