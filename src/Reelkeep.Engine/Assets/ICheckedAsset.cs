namespace Reelkeep.Engine;

/// <summary>A data asset that can tell, once loaded, whether its values make sense together.</summary>
public interface ICheckedAsset
{
    /// <summary>Null when the asset is sound, otherwise what is wrong, naming the member.</summary>
    string? FindFault();
}
