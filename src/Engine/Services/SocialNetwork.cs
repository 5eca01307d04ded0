using Engine.Core;

namespace Engine.Services;

/// <summary>
/// The social-network SDK stand-in: initialise with a completion and a hide/show callback, an initialised flag and
/// "activate app". Callbacks arrive on the main thread between frames. It lives with the world, so its state
/// outlives scene loads. <see cref="FailInitialization"/> (or the program's variable) makes initialisation fail.
/// Get it with <see cref="For(World)"/>.
/// </summary>
public sealed class SocialNetwork : WorldSystem
{
    /// <summary>The program's variable (see <see cref="AppIdentity"/>): "1" (or "true") makes every initialisation fail.</summary>
    public const string FailVariable = "SOCIAL_FAIL";

    private readonly World _world;
    private Action? _pendingComplete;
    private Action<bool>? _onHide;
    private bool? _fail;

    internal SocialNetwork(World world) => _world = world;

    /// <summary>The world's stand-in.</summary>
    public static SocialNetwork For(World world) => world.Social;

    public bool IsInitialized { get; private set; }

    /// <summary>When set, initialisation completes without the SDK becoming initialised; until set, the program's variable says.</summary>
    public bool FailInitialization
    {
        get => _fail ?? _world.App.Variable(FailVariable) is { } v && (v == "1" || string.Equals(v, "true", StringComparison.OrdinalIgnoreCase));
        set => _fail = value;
    }

    /// <summary>How often initialisation was asked for.</summary>
    public int InitCount { get; private set; }

    /// <summary>How often the app activation was reported.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>True while the SDK covers the game.</summary>
    public bool IsGameHidden { get; private set; }

    /// <summary>Starts initialisation; the completion callback runs at the end of the current (or next) frame.</summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        InitCount++;
        _pendingComplete = onInitComplete;
        _onHide = onHideGame;
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            _world.Log.Warning("The social network's app activation was reported before it was initialised.");
            return;
        }

        ActivationCount++;
    }

    /// <summary>The SDK covers the game (for example its log-in page) and tells the game through the hide/show callback.</summary>
    public void HideGame() => SetHidden(true);

    /// <summary>The SDK gives the screen back to the game.</summary>
    public void ShowGame() => SetHidden(false);

    protected internal override void EndOfFrame()
    {
        if (_pendingComplete is not { } complete)
        {
            return;
        }

        _pendingComplete = null;
        IsInitialized = !FailInitialization;
        try
        {
            complete();
        }
        catch (Exception e)
        {
            _world.Log.Error($"The social network's completion callback failed: {e}");
        }
    }

    private void SetHidden(bool hidden)
    {
        if (IsGameHidden == hidden)
        {
            return;
        }

        IsGameHidden = hidden;
        try
        {
            _onHide?.Invoke(!hidden);
        }
        catch (Exception e)
        {
            _world.Log.Error($"The social network's hide/show callback failed: {e}");
        }
    }
}
