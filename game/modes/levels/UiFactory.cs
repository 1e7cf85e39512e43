using Engine;
using Infrastructure.AssetManagement;
using Infrastructure.Services;
using Infrastructure.StaticData;

namespace Game.Levels;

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

    public GameObject CreateWinPanel(Transform? parent, bool freeView) => Create(GameAssetPath.WinPanel);

    public GameObject CreateBoosterInfo(Transform? parent) => Create(GameAssetPath.BoosterInfoUi);

    public GameObject CreateMoneyDisplay(Transform? parent) => Create(GameAssetPath.MoneyDisplay);

    private GameObject Create(string path) => _assetProvider.InstantiateContainer<Transform>(path)!.gameObject;
}
