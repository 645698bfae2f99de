using Flagrun.Engine;

namespace Flagrun.Game.Core;

/// <summary>
/// Base of every manager: a lazy, once-only <see cref="Init"/> that runs at the first read of the manager,
/// whichever object reads it first, so no order among a scene's objects is assumed.
/// Overrides of <see cref="Init"/> call the base first; overrides of <c>Awake</c> call the base.
/// </summary>
public abstract class BehaviorWithInit : Behaviour
{
    private bool _isInitialized;

    // Guards against an Init that, directly or through another manager, asks for itself again.
    private bool _isInitializing;

    public bool IsInitialized => _isInitialized;

    public void InitIfNeeded()
    {
        if (_isInitialized || _isInitializing)
        {
            return;
        }

        _isInitializing = true;
        try
        {
            Init();
            _isInitialized = true;
        }
        finally
        {
            _isInitializing = false;
        }
    }

    protected virtual void Init()
    {
    }

    protected override void Awake()
    {
    }
}
