using Flagrun.Engine;

namespace Flagrun.Game.Core;

/// <summary>
/// A manager of which each scene holds one. <see cref="Instance"/> finds it in the loaded scene on first
/// use and initialises it; after a scene change the stale instance reads as destroyed, so the next read
/// finds the new scene's manager.
/// </summary>
public abstract class SingletonBehavior<T> : BehaviorWithInit where T : SingletonBehavior<T>
{
    private static T? _instance;

    /// <summary>
    /// The scene's manager of type <typeparamref name="T"/>, initialised. Null only when the scene has none,
    /// which is a scene-setup error and is logged as "T is nothing." on every such read.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                // Stored before InitIfNeeded, so a read from inside Init returns the object as it is.
                _instance = SceneManager.ActiveScene.FindFirstObjectOfType<T>();
                if (_instance is null)
                {
                    Log.Error(typeof(T).Name + " is nothing.");
                }
                else
                {
                    _instance.InitIfNeeded();
                }
            }

            return _instance;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // The duplicate stays alive and enabled: which one the search finds is the engine's choice.
        if (!ReferenceEquals(Instance, this))
        {
            Log.Error(typeof(T).Name + " is duplicated.");
        }
    }
}
