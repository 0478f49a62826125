namespace Curbside.Game.StageKit;

/// <summary>Where a piece stands in its stage file: its path ("pieces/4"), number and kind, for messages.</summary>
internal readonly record struct PiecePlace(string Path, int Number, string Kind)
{
    public string Describe(string? field = null) =>
        field is null ? $"piece {Number} \"{Kind}\"" : $"piece {Number} \"{Kind}\", field \"{field}\"";
}
