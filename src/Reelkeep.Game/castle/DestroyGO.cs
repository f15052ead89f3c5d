using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Removes a short-lived authored object after a while; a particle effect first stops emitting and
/// is removed once its last particles had time to fade.</summary>
public class DestroyGO : Behaviour
{
    public bool Particle;
    public float time = 1f;
    private ParticleSystem? _particle;

    protected override void Awake() => _particle = GetComponentInChildren<ParticleSystem>(true);

    protected override void OnEnable()
    {
        if (Particle)
        {
            this.Invoke(DestroyParticle, time);
        }
        else
        {
            this.Invoke(DestroyGONow, time);
        }
    }

    public void DestroyParticle()
    {
        if (_particle.IsAlive())
        {
            _particle.EmissionEnabled = false;
        }

        this.Invoke(DestroyGONow, time);
    }

    public void DestroyGONow() => SceneObject.Destroy(SceneObject);
}
