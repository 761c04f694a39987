namespace Platform;

/// <summary>
/// Something that can be instantiated into the scene: a level or a placed object. Content
/// templates build from their file description; object templates copy an existing tree.
/// </summary>
public abstract class Template : IAsset
{
    public string name = "Template";
    /// <summary>Builds the instance; its objects wake when the call returns.</summary>
    public abstract GameObject Create(Transform? parent);

    /// <summary>A template that copies <paramref name="original"/> (which may be hidden).</summary>
    public static Template FromObject(GameObject original) => new ObjectTemplate(original);

    /// <summary>A template built by code.</summary>
    public static Template FromBuilder(string name, Func<Transform?, GameObject> build) => new BuilderTemplate(name, build);

    sealed class ObjectTemplate : Template
    {
        readonly GameObject original;
        public ObjectTemplate(GameObject o) { original = o; name = o.name; }
        public override GameObject Create(Transform? parent) => Cloner.Clone(original, parent, null, null);
    }

    sealed class BuilderTemplate : Template
    {
        readonly Func<Transform?, GameObject> build;
        public BuilderTemplate(string n, Func<Transform?, GameObject> b) { name = n; build = b; }
        public override GameObject Create(Transform? parent)
        {
            using (Engine.BeginConstruction()) return build(parent);
        }
    }
}
