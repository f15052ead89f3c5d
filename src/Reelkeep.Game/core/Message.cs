/*
 * Holds the event names that broadcasters and listeners share, matched as plain strings.
 */
namespace Reelkeep.Game;

public static class Message
{
    public const string PreGameStateChange = "PreGameStateChange";
    public const string PostGameStateChange = "PostGameStateChange";
    public const string GUIPanelChange = "GUIPanelChange";
    public const string OnStopTime = "OnBulletShoot";
}
