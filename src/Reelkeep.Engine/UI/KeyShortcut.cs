namespace Reelkeep.Engine.UI;

/// <summary>
/// Presses the button on the same object when one of <see cref="Keys"/> goes down: the keyboard way to the
/// same click, gated like the pointer (event system enabled, button interactable under its canvas groups).
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public List<KeyCode> Keys = new();

    protected internal override void Update()
    {
        if (!EventSystem.InputEnabled)
        {
            return;
        }

        for (int i = 0; i < Keys.Count; i++)
        {
            if (Input.GetKeyDown(Keys[i]))
            {
                var b = SceneObject.GetComponent<Button>();
                if (b != null && b.IsInteractable())
                {
                    b.Click();
                }

                return;
            }
        }
    }
}
