using Game.Modeling;
using Platform;

namespace Game.Content.Pieces;

/// <summary>A tutorial hint on the floor: a <c>sign</c> (Forward, Back, Left, Right, Danger), the <c>animal</c> it explains and its <c>text</c>.</summary>
[Piece("Hint")]
public sealed class HintPiece : PlacedObject<TutorialChecker>
{
    // "type" names the piece type in the files, so the sign goes by another key.
    protected internal override void Describe(PieceFields fields) => fields.Rename("type", "sign");

    protected internal override void Check(PieceCheck check)
    {
        bool hasText = false;
        foreach (var (f, v) in values ?? new())
            if (f.Name == nameof(TutorialChecker.text) && v is string s && s.Trim().Length > 0) hasText = true;
        if (!hasText) check.Error("text", "is missing or empty; a hint needs a line of text.");
    }

    protected internal override GameObject Build(Transform parent) =>
        HintModel.Build(parent, name ?? "Hint", Position, yaw);
}
