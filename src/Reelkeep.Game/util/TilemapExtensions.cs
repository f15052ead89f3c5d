using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Scans of a tile map's bounds: rows of y from the origin up, each row x from the origin up, at z = 0.</summary>
public static class TilemapExtensions
{
    /// <summary>Every tile of type <typeparamref name="T"/> in the bounds, in scan order; other tiles and empty cells are skipped.</summary>
    public static T[] GetTiles<T>(this Tilemap tilemap)
        where T : TileBase
    {
        var found = new List<T>();
        for (int y = tilemap.Origin.Y; y < tilemap.Origin.Y + tilemap.Size.Y; y++)
        {
            for (int x = tilemap.Origin.X; x < tilemap.Origin.X + tilemap.Size.X; x++)
            {
                if (tilemap.GetTile(new Vector3Int(x, y, 0)) is T tile)
                {
                    found.Add(tile);
                }
            }
        }

        return found.ToArray();
    }

    /// <summary>The number of cells in the bounds (same scan) that hold a tile of any kind.</summary>
    public static int GetNumberOfTiles(this Tilemap tilemap)
    {
        int count = 0;
        for (int y = tilemap.Origin.Y; y < tilemap.Origin.Y + tilemap.Size.Y; y++)
        {
            for (int x = tilemap.Origin.X; x < tilemap.Origin.X + tilemap.Size.X; x++)
            {
                if (tilemap.HasTile(new Vector3Int(x, y, 0)))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
