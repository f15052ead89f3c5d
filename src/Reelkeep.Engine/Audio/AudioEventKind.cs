/*
 * Tells a replay how to read each recorded request's value.
 */
namespace Reelkeep.Engine;

public enum AudioEventKind
{
    Effect,
    Music,
    Duck,
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    MusicPaused,
    Paused,
}
