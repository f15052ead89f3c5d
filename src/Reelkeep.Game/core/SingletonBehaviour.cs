using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Base of the components the game has exactly one of. <see cref="instance"/> finds it in the scene on
/// first use and, if the scene lacks one, makes a stand-by object so callers always get an instance.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour
    where T : SingletonBehaviour<T>, new()
{
    private static T? _instance;

    static SingletonBehaviour() => EngineReset.Register(static () => _instance = null);

    public static T instance
    {
        get
        {
            if (_instance.IsNullOrDestroyed())
            {
                _instance = SceneObject.FindObjectOfType<T>();
            }

            if (_instance.IsNullOrDestroyed())
            {
                var go = new SceneObject(typeof(T).Name + "_EMERGENCY_SINGLETON");
                _instance = go.AddComponent<T>();
            }

            return _instance;
        }
    }
}
