using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A tutorial hint on the floor: a <c>sign</c> (Forward, Back, Left, Right, Danger), the <c>animal</c> it explains and its <c>text</c>.</summary>
[Piece("Hint")]
public sealed class HintPiece : PlacedObject<TutorialChecker>
{
    public const int MaxTextLength = 80;

    // "type" names the piece type in the files, so the sign goes by another key.
    protected internal override void Describe(PieceFields fields) => fields.Rename("type", "sign");

    protected internal override void Check(PieceCheck check)
    {
        string? text = null;
        foreach (var (f, v) in values ?? new())
            if (f.Name == nameof(TutorialChecker.text) && v is string s) text = s;
        if (text == null || text.Trim().Length == 0) check.Error("text", "is missing or empty; a hint needs a line of text.");
        // Painted on the floor in one line: more would run off the tile and over the screen.
        else if (text.AsSpan().IndexOfAny('\n', '\r') >= 0) check.Error("text", "holds a line break; a hint is one line of text.");
        else if (text.Length > MaxTextLength) check.Error("text", $"holds {text.Length} characters; a hint takes at most {MaxTextLength}.");
    }

    protected internal override GameObject Build(Transform parent) =>
        HintModel.Build(parent, name ?? "Hint", Position, yaw);
}
