namespace Reelkeep.Engine;

/// <summary>
/// Marks shared, read-mostly data (data assets, meshes, sprites, fonts, curves that belong to an asset):
/// copies of a template refer to the same instance instead of duplicating it.
/// </summary>
public interface IAsset
{
}
