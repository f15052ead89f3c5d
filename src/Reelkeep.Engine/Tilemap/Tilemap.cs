namespace Reelkeep.Engine;

/// <summary>
/// A grid of cells addressed by whole-number coordinates, each holding one tile or none. The bounds (an
/// origin cell and a size per axis) grow to take in every cell that receives a tile; <see cref="CompressBounds"/>
/// shrinks them back to the cells in use.
/// </summary>
public sealed class Tilemap : Component
{
    private readonly Dictionary<Vector3Int, TileBase> cells = new();

    public Vector3Int Origin { get; set; }

    public Vector3Int Size { get; set; }

    public TileBase? GetTile(Vector3Int position) => cells.TryGetValue(position, out var t) ? t : null;

    public T? GetTile<T>(Vector3Int position)
        where T : TileBase => GetTile(position) as T;

    public bool HasTile(Vector3Int position) => cells.ContainsKey(position);

    /// <summary>Puts <paramref name="tile"/> in the cell, or empties it with null.</summary>
    public void SetTile(Vector3Int position, TileBase? tile)
    {
        if (tile == null)
        {
            cells.Remove(position);
            return;
        }

        cells[position] = tile;
        GrowBoundsTo(position);
    }

    /// <summary>Fits the bounds tightly around the cells that hold a tile (empty bounds when there is none).</summary>
    public void CompressBounds()
    {
        if (cells.Count == 0)
        {
            Origin = Vector3Int.Zero;
            Size = Vector3Int.Zero;
            return;
        }

        bool first = true;
        Vector3Int min = default, max = default;
        foreach (var p in cells.Keys)
        {
            if (first)
            {
                min = max = p;
                first = false;
                continue;
            }

            min = new Vector3Int(Math.Min(min.X, p.X), Math.Min(min.Y, p.Y), Math.Min(min.Z, p.Z));
            max = new Vector3Int(Math.Max(max.X, p.X), Math.Max(max.Y, p.Y), Math.Max(max.Z, p.Z));
        }

        Origin = min;
        Size = max - min + Vector3Int.One;
    }

    private void GrowBoundsTo(Vector3Int p)
    {
        if (Size.X <= 0 || Size.Y <= 0 || Size.Z <= 0)
        {
            Origin = p;
            Size = Vector3Int.One;
            return;
        }

        var end = Origin + Size;
        var min = new Vector3Int(Math.Min(Origin.X, p.X), Math.Min(Origin.Y, p.Y), Math.Min(Origin.Z, p.Z));
        var max = new Vector3Int(Math.Max(end.X, p.X + 1), Math.Max(end.Y, p.Y + 1), Math.Max(end.Z, p.Z + 1));
        Origin = min;
        Size = max - min;
    }
}
