/*
 * Maps each kind of level panel to a fixed template path and a component type, and passes both to
 * one generic helper that asks the asset provider for the instance. No panel is kept here, so
 * repeated calls are repeated requests.
 */
using Engine;
using Game.Environment.Boosters.Ui;
using Game.Ui;
using Infrastructure.AssetManagement;
using Infrastructure.Services;
using Infrastructure.StaticData;

namespace Infrastructure.Factories.Ui;

/// <summary>The level panels, each copied through the container from its template; a missing template fails with the asset provider's error.</summary>
public sealed class UiFactory : IUiFactory
{
    private readonly IAssetProvider _assetProvider;
    private readonly IStaticDataProvider _staticDataProvider;
    private readonly IRecordsService _recordsService;

    public UiFactory(IAssetProvider assetProvider, IStaticDataProvider staticDataProvider, IRecordsService recordsService)
    {
        _assetProvider = assetProvider;
        _staticDataProvider = staticDataProvider;
        _recordsService = recordsService;
    }

    /// <summary>
    /// TimedCourseManager.Finish calls this only after TryEndRun succeeds, so a second finish
    /// signal in the same run requests no second panel.
    /// </summary>
    public Game.Ui.WinPanel.WinPanel CreateWinPanel(Transform? parent, bool freeView) => Create<Game.Ui.WinPanel.WinPanel>(GameAssetPath.WinPanel);

    public BoosterDisplayArea CreateBoosterInfo(Transform? parent) => Create<BoosterDisplayArea>(GameAssetPath.BoosterInfoUi);

    public MoneyDisplayPanel CreateMoneyDisplay(Transform? parent) => Create<MoneyDisplayPanel>(GameAssetPath.MoneyDisplay);

    /// <summary>
    /// A null from the provider becomes an exception naming the path and component type, so callers
    /// can use the result without a null check.
    /// </summary>
    private T Create<T>(string path) where T : Component
        => _assetProvider.InstantiateContainer<T>(path)
           ?? throw new InvalidOperationException($"The template at {path} has no {typeof(T).Name} on its root.");
}
