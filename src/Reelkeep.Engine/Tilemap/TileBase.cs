namespace Reelkeep.Engine;

/// <summary>What a tile-map cell holds. Game code derives its own tile kinds from it.</summary>
public class TileBase
{
    public string Name = "";

    public override string ToString() => Name.Length > 0 ? Name : GetType().Name;
}
