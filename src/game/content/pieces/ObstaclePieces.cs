namespace Game.Content.Pieces;

/// <summary>What the obstacle piece types share.</summary>
static class ObstaclePieces
{
    /// <summary>The kind comes from the piece type and the lock from the game; only doors take <c>darkRoom</c>.</summary>
    public static void FixKind(PieceFields fields, bool darkRoom)
    {
        fields.Fixed("type").Fixed("locked");
        if (!darkRoom) fields.Fixed("darkRoom");
    }

    public static void CheckLength(PieceCheck check, float length)
    {
        if (!(length >= 0.5f && length <= 64f)) check.Error("length", "must be in 0.5..64 metres.");
    }
}
