using System.Numerics;
using Platform;

namespace Game.Content;

/// <summary>A level read from its file: creating it builds every placed object through its piece type.</summary>
public sealed class LevelTemplate : Template
{
    public readonly LevelData data;
    public readonly string file;

    public LevelTemplate(string file, LevelData data)
    {
        this.file = file;
        this.data = data;
        name = string.IsNullOrEmpty(data.name) ? Path.GetFileNameWithoutExtension(file) : data.name;
    }

    /// <summary>The route the bot plays: the file's own, or the planner's way when the file has none.</summary>
    public List<float[]> RoutePoints => data.route.Count > 0 ? data.route : data.plan?.route ?? data.route;

    /// <summary>The autoplay route as world points on the floor.</summary>
    public IEnumerable<Vector3> Route()
    {
        foreach (var p in RoutePoints) yield return new Vector3(p[0], 0, p[1]);
    }

    /// <summary>Seconds the bot stands still on reaching each route point (a third number; 0 when left out).</summary>
    public IEnumerable<float> RouteWaits()
    {
        foreach (var p in RoutePoints) yield return p.Length > 2 ? p[2] : 0f;
    }

    public override GameObject Create(Transform? parent)
    {
        using (Engine.BeginConstruction())
        {
            var root = new GameObject("Level: " + name, parent);
            try
            {
                foreach (var o in data.objects)
                {
                    var built = o.Build(root.transform);
                    PieceRegistry.Apply(o, built);
                }
                Game.Modeling.LevelThemes.Apply(root, data.theme);
                if (Camera.main is { } cam) cam.backgroundColor = Game.Modeling.LevelThemes.Sky(data.theme);
                // The editor step, after every designer value is in place.
                var all = new List<Component>();
                root.GetComponentsInChildren(true, all);
                foreach (var c in all) c.RunEditorStep();
                // Every object that shows one child per value has them all, or the level is refused.
                var errors = new List<string>();
                ContentValidator.CheckVariants(Path.GetFileName(file), root, errors);
                if (errors.Count > 0) throw new ContentException(string.Join(Environment.NewLine, errors));
            }
            catch
            {
                // Nothing half-built stays in the scene.
                GameObject.DestroyImmediate(root);
                throw;
            }
            return root;
        }
    }
}
