using Engine.Core;
using Engine.Services;

namespace CrowdBattle.Game.Match;

/// <summary>Starts the social-network SDK (or reports the app as activated when it already runs) and stops time while it covers the game.</summary>
public sealed class FBmnager : Behaviour
{
    /// <summary>Logged when the SDK does not come up.</summary>
    public const string InitFailedMessage = "Failed to Initialize the Facebook SDK";

    protected override void Awake()
    {
        var sdk = Sdk(World);
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            sdk.Init(InitCallback, OnHideGame);
        }
    }

    private static SocialNetwork Sdk(World world) => SocialNetwork.For(world);

    private void InitCallback()
    {
        var sdk = Sdk(World);
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            World.Log.Info(InitFailedMessage);
        }
    }

    private void OnHideGame(bool isGameShown) => World.Time.TimeScale = isGameShown ? 1f : 0f;
}
