using System.Numerics;
using System.Text.Json.Serialization;
using Platform;

namespace Game.Content;

/// <summary>
/// An object placed in a level. Each piece type derives its own record from this (see
/// <see cref="PieceRegistry"/>); keys of the file that are no property of the record are
/// designer values, applied by name onto the fields of the piece's component.
/// </summary>
public abstract class PlacedObject : DesignerRecord
{
    public string? name { get; set; }
    public required float[] position { get; set; }
    /// <summary>Turn about the vertical axis, in degrees.</summary>
    public float yaw { get; set; }

    /// <summary>The piece type's name as written in the files ("Ground").</summary>
    [JsonIgnore] public string type => PieceRegistry.Of(GetType()).name;
    [JsonIgnore] public Vector3 Position => position is { Length: 3 } p ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero;

    /// <summary>Checks of this piece beyond the designer values' limits, with the whole level at hand.</summary>
    protected internal virtual void Check(PieceCheck check) { }

    /// <summary>Builds the piece's model under <paramref name="parent"/>; the designer values are set afterwards.</summary>
    protected internal abstract GameObject Build(Transform parent);
}

/// <summary>A placed object whose designer values go onto a <typeparamref name="T"/>.</summary>
public abstract class PlacedObject<T> : PlacedObject where T : Component
{
    [JsonIgnore] public sealed override Type componentType => typeof(T);
}

/// <summary>Marks a piece type's record and gives the name used for <c>type</c> in the level files.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PieceAttribute : Attribute
{
    public readonly string name;
    public PieceAttribute(string name) { this.name = name; }
}
