using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>
/// The sky, fog and light of one world. It sits on the world's environment object, so showing the environment
/// also turns the sky over to it: the change of world reads at a glance even at the screen's edges.
/// </summary>
public class EnvironmentLook : Behaviour
{
    public Camera? Camera;
    public DirectionalLight? Light;
    public Color Sky = new(0.55f, 0.75f, 0.9f);
    public Color Fog = new(0.55f, 0.75f, 0.9f);
    public Color LightColor = new(1f, 0.95f, 0.85f);
    public Color Ambient = new(0.45f, 0.5f, 0.6f);

    protected override void OnEnable()
    {
        if (Camera.IsAlive())
        {
            Camera.BackgroundColor = Sky;
            Camera.FogColor = Fog;
        }

        if (Light.IsAlive())
        {
            Light.Color = LightColor;
            Light.AmbientColor = Ambient;
        }
    }
}
