using Engine;
using Game.Police;
using Infrastructure.AssetManagement;
using Tarvo;

namespace Game.SceneConfiguration;

/// <summary>
/// Fits the player's car of a police scene with the arrest trigger at level start (after the game controller has
/// taken the car): an injected copy of <see cref="triggerArrest"/> at the car's pose, made a child of the car, armed
/// for it, and shown by the scene's <see cref="arrestCounter"/>.
/// </summary>
public class AdditionalComponentInjector : Component
{
    public TriggerArrest? triggerArrest;
    public ArrestCounter? arrestCounter;
    [NonSerialized] private IAssetProvider? _assetProvider;
    [NonSerialized] private CarController? _playerCar;

    /// <summary>The trigger made for the player's car, once made.</summary>
    [NonSerialized] public TriggerArrest? Arrest;

    public void Construct(IAssetProvider assetProvider) => _assetProvider = assetProvider;

    protected override void Start()
    {
        _playerCar = GameController.Instance?.PlayerCar1;
        if (_playerCar is null || !_playerCar)
        {
            Debug.LogError("AdditionalComponentInjector: the scene has no player car to fit with the arrest trigger");
            return;
        }
        if (triggerArrest is null || !triggerArrest || _assetProvider is null)
        {
            Debug.LogError("AdditionalComponentInjector: no arrest trigger template, or the scene was not injected");
            return;
        }
        var car = _playerCar.transform;
        var copy = _assetProvider.InstantiateContainer(triggerArrest, car.position, car.rotation);
        if (copy is null) return;
        copy.transform.SetParent(car, true);
        copy.Init(_playerCar);
        Arrest = copy;
        if (arrestCounter is not null && arrestCounter) arrestCounter.Init(copy);
    }
}
