namespace Reelkeep.Engine;

/// <summary>Base of JSON data assets loaded from the resources folder; shared, never copied with templates.</summary>
public abstract class DataAsset : IAsset
{
    /// <summary>Path of the asset inside the resources folder, without extension ("Levels/Meadow_1").</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string AssetPath { get; set; } = "";
}
