using System.Runtime.CompilerServices;
using Engine;
using Infrastructure.Data;
using Infrastructure.Services;

namespace Car_Selection.Scripts;

/// <summary>
/// Imports the coins of the game's older versions. When it is created it reads the old binary save
/// ("/playerInfo.dat" in the persistent data folder) once per run; at its first frame, once per installation
/// (guarded by the key "UseAdaptor"), it adds the coins found there to the balance. The old record's other values
/// are kept on the component and used by nothing. A file that cannot be read (damaged, cut short, too large, or
/// naming classes the old record never had) is refused with one logged error and imports nothing; the progress is
/// left as it was. The first instance lives across scenes; a later one removes itself.
/// </summary>
public class SaveManager : Component
{
    public const string FileName = "/playerInfo.dat";
    public const string UseAdaptorKey = "UseAdaptor";

    private static readonly object fileLock = new();
    private static readonly ConditionalWeakTable<EngineRuntime, SaveManager> instances = new();

    private ICurrencyService? _currencyService;

    public string? uniqIDCurrentCar;
    public int money, totalMoney, lastSendMoney, totalScore;
    public List<CarData> cars = new();
    public bool roundFlag;
    public int round, level;
    public List<SkillTestLevels.SkillLevelRecord> SkillLevelRecords = new();
    /// <summary>The old record's city-race list; its elements are not restored, so it stays empty.</summary>
    public List<object> UnlockCityLevel = new();
    public List<GameRecord> gameRecords = new();
    public bool restart;

    /// <summary>The live instance of this run, or null.</summary>
    public static SaveManager? instance
    {
        get
        {
            if (EngineRuntime.Current is not { } rt || !instances.TryGetValue(rt, out var m)) return null;
            return m ? m : null;
        }
    }

    public void Construct(ICurrencyService currencyService) => _currencyService = currencyService;

    /// <summary>The old save's full path.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName.TrimStart('/'));

    protected override void Awake()
    {
        if (instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(gameObject);
            return;
        }
        instances.AddOrUpdate(EngineRuntime.Require(), this);
        DontDestroyOnLoad(gameObject);
        try { Load(); }
        catch (Exception ex)
        {
            Debug.LogError($"SaveManager :: the old save '{FileName}' was refused ({ex.Message}); nothing is imported from it.");
        }
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this) || KeyValueStore.HasKey(UseAdaptorKey)) return;
        if (_currencyService is null)
        {
            // Without the game's services the coins cannot be added; the guard stays unset so a later run imports them.
            Debug.LogError("SaveManager :: the currency service was not given; the old coins are imported at a later start.");
            return;
        }
        // The guard is written with the coins: the currency service's save puts both in the one store write, so
        // neither reaches the disk without the other. Should the add fail, the guard is taken back.
        KeyValueStore.SetInt(UseAdaptorKey, 1);
        try
        {
            if (money >= 1) _currencyService.IncreaseCurrency(CurrencyType.Dollar, money);
            else KeyValueStore.Save();
        }
        catch (Exception ex)
        {
            KeyValueStore.DeleteKey(UseAdaptorKey);
            Debug.LogError($"SaveManager :: adding the {money} old coins failed ({ex.Message}); they are imported at a later start.");
        }
    }

    /// <summary>Reads the old save when it exists; a read error leaves every value as it was and reaches the caller.</summary>
    public void Load()
    {
        lock (fileLock)
        {
            var path = FilePath;
            if (!File.Exists(path)) return;
            byte[] bytes;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None))
            {
                if (file.Length > LegacySaveReader.MaxFileBytes)
                    throw new InvalidDataException($"the file is {file.Length} bytes, more than the {LegacySaveReader.MaxFileBytes} a save may have");
                bytes = new byte[file.Length];
                file.ReadExactly(bytes);
            }
            var data = LegacySaveReader.Read(bytes);
            money = data.money;
            totalMoney = data.totalMoney;
            lastSendMoney = data.lastSendMoney;
            totalScore = data.totalScore;
            uniqIDCurrentCar = data.uniqIDCurrentCar;
            cars = data.cars ?? new();
            roundFlag = data.roundFlag;
            round = data.round;
            level = data.level == 0 ? 1 : data.level;
            SkillLevelRecords = data.skillLevelRecords;
            UnlockCityLevel = new();
            gameRecords = data.gameRecords;
        }
    }

    protected override void OnDestroy()
    {
        if (EngineRuntime.Current is { } rt && instances.TryGetValue(rt, out var m) && ReferenceEquals(m, this)) instances.Remove(rt);
    }
}
