using Additions;
using Engine;
using Engine.DI;
using Game.AI;
using Infrastructure.AssetManagement;
using Infrastructure.Factories;
using Infrastructure.Factories.Ui;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Infrastructure.Signals;
using Infrastructure.StaticData;
using Infrastructure.States;

namespace Infrastructure.Bootstrap;

/// <summary>
/// The composition root, installed in the application-wide context: binds the game's services, factories and
/// signals (every service a single instance made on first request), and when the context has been installed
/// enters the boot chain of the game state machine, loads the static data and keeps its object across scenes.
/// Tasks started through it (<see cref="ICoroutineRunner"/>) run on that object and so survive scene changes.
/// </summary>
public sealed class BootstrapInstaller : MonoInstaller, ICoroutineRunner, IInitializable
{
    public override void InstallBindings()
    {
        SignalBusInstaller.Install(Container);
        BindInfrastructureServices();
        BindAssetManagementServices();
        BindGameplayFactories();
        BindGameplayServices();
        BindSignals();
    }

    /// <summary>
    /// Registers the game states and enters the boot chain (which asks for the start scene), then loads the static
    /// data. The root's object is kept across scene loads even when a step fails; the failure reaches the context,
    /// which logs it.
    /// </summary>
    public void Initialize()
    {
        try
        {
            Container.Resolve<IGameStateMachine>().Initialize(Container.Resolve<IStateFactory>());
            Container.Resolve<IGameStateMachine>().Enter<BootstrapState>();
            Container.Resolve<IStaticDataProvider>().LoadAll();
        }
        finally
        {
            DontDestroyOnLoad(gameObject);
        }
    }

    private void BindInfrastructureServices()
    {
        Container.BindInterfacesTo(GetType()).FromInstance(this).AsSingle();
        Container.Bind<IIdentifierService>().To<IdentifierService>().AsSingle();
        Container.Bind<IStateFactory>().To<StateFactory>().AsSingle();
        Container.Bind<IGameStateMachine>().To<GameStateMachine>().AsSingle();
        Container.Bind<ISaveLoadService>().To<SaveLoadService>().AsSingle();
        Container.Bind<IPlayerProgressService>().To<ProgressService>().AsSingle();
        Container.Bind<ISceneLoaderService>().To<SceneLoaderService>().AsSingle();
    }

    private void BindAssetManagementServices()
    {
        Container.Bind<IAssetProvider>().To<AssetProvider>().AsSingle();
        Container.Bind<IStaticDataProvider>().To<StaticDataProvider>().AsSingle();
    }

    private void BindGameplayFactories()
    {
        Container.Bind<IFactoryContainer>().To<FactoryContainer>().AsSingle();
        Container.Bind<ICarFactory>().To<CarFactory>().AsSingle();
        Container.Bind<IUiFactory>().To<UiFactory>().AsSingle();
    }

    private void BindGameplayServices()
    {
        Container.Bind<ICarSpecificationService>().To<CarSpecificationService>().AsSingle();
        Container.Bind<ISceneLevelSelectionService>().To<SceneLevelSelectionService>().AsSingle();
        Container.Bind<ICurrencyService>().To<CurrencyService>().AsSingle();
        Container.Bind<IRecordsService>().To<RecordsService>().AsSingle();
        Container.Bind<IPurchasedCarsService>().To<PurchasedCarsService>().AsSingle();
        Container.Bind<IMenuSelectionSaverService>().To<MenuSelectionSaverService>().AsSingle();
        Container.Bind<ICarColorService>().To<CarColorService>().AsSingle();
    }

    private void BindSignals()
    {
        Container.DeclareSignal<FinishTriggerSignal>().OptionalSubscriber();
        Container.DeclareSignal<LoseSignal>().OptionalSubscriber();
        Container.DeclareSignal<BoosterSignal>().OptionalSubscriber();
        Container.DeclareSignal<PauseMenuSignal>().OptionalSubscriber();
        Container.DeclareSignal<ArrestSignal>().OptionalSubscriber();
        Container.DeclareSignal<CarRestoreSignal>().OptionalSubscriber();
        Container.DeclareSignal<ChangeSettingQualitySignal>().OptionalSubscriber();
        Container.DeclareSignal<CarDieSignal>().OptionalSubscriber();
    }
}
