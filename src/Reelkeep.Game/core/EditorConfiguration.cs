using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Colours of the designers' view of the castle's damage radius and the archers' range.</summary>
public class EditorConfiguration : Configuration
{
    private static EditorConfiguration? _instance;

    static EditorConfiguration() => EngineReset.Register(static () => _instance = null);

    public Color CastleDamageRangeColor;
    public Color ArchersRangeColor;

    public static EditorConfiguration instance
    {
        get => _instance ??= Load<EditorConfiguration>()!;
        set => _instance = value;
    }
}
