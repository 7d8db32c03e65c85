using Analytics;
using Core.CameraLogic;
using Core.Gameplay;
using Core.Level;
using Core.PlayerModule;
using Core.States;
using Core.Storage;
using Core.UI;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Scene;
using Scrapline.Sound;

namespace Core;

/// <summary>
/// The composition root, a component of the game scene. When its object is created it fills the container,
/// builds it, injects the release handler, hands the settings to the sound and starts <see cref="ApplicationStart"/> once.
/// The scene builder sets the references below before adding the component.
/// </summary>
public sealed class GameScope : Component
{
    internal FirebaseAppService _firebaseAppService = null!;
    internal FirebaseAnalyticManager _firebaseAnalyticManager = null!;
    internal CamerasManager _camerasManager = null!;
    internal MergePlatform _mergePlatform = null!;
    internal HealthUIManager _healthUIManager = null!;
    internal Tutorial _tutorial = null!;
    internal Roulette _roulette = null!;
    internal DragAndDrop _dragAndDrop = null!;
    internal PlayerInput _playerInput = null!;
    internal UIManager _uIManager = null!;
    internal RewardManager _rewardManager = null!;
    internal Templates _templates = null!;
    internal LevelObjects _levelObjects = null!;
    internal DissolveManager _dissolveManager = null!;

    // Not a registered service: the one component that gets its collaborator by method injection.
    internal DragReleaseHandler _dragReleaseHandler = null!;

    // Not registered either: the sound switches flip the container's one settings module, handed over after the build.
    internal SoundSwitches? _soundSwitches;
    // Not a registered service either: the sound reads the container's one settings module, handed over once built.
    internal SoundCues _soundCues = null!;

    /// <summary>The built container; kept for the scope's lifetime (the scene's).</summary>
    public IServiceProvider? Services { get; private set; }

    protected override void OnCreated()
    {
        var services = new ServiceCollection();
        Configure(services);
        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true, ValidateScopes = true });
        Services = provider;

        _dragReleaseHandler.Construct(provider.GetRequiredService<ItemsSpawner>());
        _soundSwitches?.Construct(provider.GetRequiredService<ISettings>());
        _uIManager.Construct(provider.GetRequiredService<ILevelProgression>());
        _soundCues.Construct(provider.GetRequiredService<ISettings>());
        provider.GetRequiredService<ApplicationStart>().Initialize();
    }

    /// <summary>The container lives as long as the scene: it ends here, and its services stop listening to the hub.</summary>
    protected override void OnDestroyed()
    {
        (Services as IDisposable)?.Dispose();
        Services = null;
    }

    /// <summary>
    /// The game's registrations, one object each for the container's lifetime. Scene components are handed over
    /// as the instances the scene builder made; "only" rows expose the interface alone; the state machines are
    /// reachable both as themselves and through their interface.
    /// </summary>
    public void Configure(IServiceCollection services)
    {
        services.AddSingleton<ApplicationStart>();
        services.AddSingleton<SaveManager>();
        services.AddSingleton(_firebaseAppService);
        services.AddSingleton(_healthUIManager);
        services.AddSingleton(_tutorial);
        services.AddSingleton(_camerasManager);
        services.AddSingleton(_roulette);
        services.AddSingleton(_mergePlatform);
        services.AddSingleton(_levelObjects);
        services.AddSingleton(_dragAndDrop);
        services.AddSingleton(_playerInput);
        services.AddSingleton(_firebaseAnalyticManager);
        services.AddSingleton<IWallet, Wallet>();
        services.AddSingleton<ISettings, Settings>();
        services.AddSingleton<ILevelProgression, LevelProgression>();
        services.AddSingleton<IPrivacyPolicy, PrivacyPolicy>();
        services.AddSingleton<IPlayer, Player>();
        services.AddSingleton<ItemsSpawner>();
        services.AddSingleton<BaseStateMachine<ApplicationStates>>();
        services.AddSingleton<IStateMachine<ApplicationStates>>(static sp => sp.GetRequiredService<BaseStateMachine<ApplicationStates>>());
        services.AddSingleton<BaseStateMachine<GameplayStates>>();
        services.AddSingleton<IStateMachine<GameplayStates>>(static sp => sp.GetRequiredService<BaseStateMachine<GameplayStates>>());
        services.AddSingleton<LoadingState>();
        services.AddSingleton<InitializeAnalyticsState>();
        services.AddSingleton<GameplayState>();
        services.AddSingleton<InitState>();
        services.AddSingleton<PrepareState>();
        services.AddSingleton<MergeStageState>();
        services.AddSingleton<RunnerStageState>();
        services.AddSingleton<GameplaySavedData>();
        services.AddSingleton<FinishState>();
        services.AddSingleton<FailedState>();
        services.AddSingleton(_uIManager);
        services.AddSingleton(_templates);
        services.AddSingleton(_rewardManager);
        services.AddSingleton(_dissolveManager);
    }
}
