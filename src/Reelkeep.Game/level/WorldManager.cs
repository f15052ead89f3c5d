using System.Collections;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Shows the environment of the current world and runs the change to the next one: the camera rises out of
/// view, the scenery and everything bought with skills are reset while nobody can see, and the camera comes
/// back up from below.
/// </summary>
public class WorldManager : SingletonBehaviour<WorldManager>
{
    public Transform? camTR;
    public Transform? bottomCamTR;
    public Transform? gameplayCamTR;
    public Transform? topCamTR;
    public float moveAnimTime = 2.5f;

    /// <summary>How long the game flow waits after <see cref="ChangeWorld"/> before it prepares the level.</summary>
    public float sumAnimTime = 5f;

    public List<SceneObject> enviro = new();

    private float timer;

    protected override void Awake() => sumAnimTime = moveAnimTime * 2f;

    // The saved world must be on screen before the first frame is drawn.
    protected override void Start() => SetCurrentEnviro();

    public void ChangeWorld()
    {
        Log.Info("ChangeWorld");
        GameAudio.Play(SoundId.WorldChange);
        StartCoroutine(ChangeWorldRoutine());
    }

    private IEnumerator ChangeWorldRoutine()
    {
        timer = 0f;
        var hud = GUIGameplayController.instance;
        hud.HideSlotsAndCastleHealth(true);
        GameManager.instance.Progress.ResetSkillProgress();

        // The inventory row counts the picks just reset: it empties with them, or the last world's counts would
        // stay on screen while the camera rises.
        hud.ClearSkillInventory();

        // Markers are read at every step so an animated rig still lands the camera on them.
        while (timer < moveAnimTime)
        {
            timer += Time.DeltaTime;
            camTR!.Position = EngineMath.Lerp(gameplayCamTR!.Position, topCamTR!.Position, EngineMath.Clamp01(timer / moveAnimTime));
            yield return null;
        }

        // Out of sight: swap the scenery and rebuild everything the skills had grown, in one frame.
        camTR!.Position = bottomCamTR!.Position;
        GameManager.instance.Progress.currentEnviro++;
        SetCurrentEnviro();
        CastleAttack.instance.ResetTowers();
        SkillManager.instance.CalculateAllCurrentParamteres();
        hud.ClearSkillInventory();
        hud.SetSkillList();
        Castle.instance.ResetCastleHPAndMax();

        // The cards come back with the reels: their value lines must tell the new world's values.
        hud.RefreshCardEffects();
        timer = 0f;

        while (timer < moveAnimTime)
        {
            timer += Time.DeltaTime;
            camTR.Position = EngineMath.Lerp(bottomCamTR.Position, gameplayCamTR!.Position, EngineMath.Clamp01(timer / moveAnimTime));
            yield return null;
        }

        hud.HideSlotsAndCastleHealth(false);
    }

    private void SetCurrentEnviro()
    {
        int count = enviro.Count;
        if (count == 0)
        {
            return;
        }

        // The counter only ever grows; the modulo brings the first world back after the last.
        // (A negative counter from a damaged save still names a world.)
        int shown = ((GameManager.instance.Progress.currentEnviro % count) + count) % count;
        for (int i = 0; i < count; i++)
        {
            enviro[i].SetActive(i == shown);
        }
    }
}
