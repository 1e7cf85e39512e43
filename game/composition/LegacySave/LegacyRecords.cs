using Kavra;

namespace Car_Selection.Scripts
{
    /// <summary>
    /// The player record of the game's older versions, as its binary save ("/playerInfo.dat") held it. Only the
    /// reader builds it; a new one has empty record lists, no car list and zeros everywhere else.
    /// </summary>
    public sealed class PlayerData_Storage
    {
        public string? uniqIDCurrentCar;
        public int money;
        public int totalMoney;
        public int lastSendMoney;
        public int totalScore;
        public List<CarData>? cars;
        public bool roundFlag;
        public int round;
        public int level;
        public List<SkillTestLevels.SkillLevelRecord> skillLevelRecords = new();
        /// <summary>Whether the old record held its list of unlocked city-race levels; its elements are not restored.</summary>
        public bool hasUnlockCityLevel;
        public List<GameRecord> gameRecords = new();
    }

    /// <summary>One car of the old record: its id and whether it was unlocked.</summary>
    public sealed class CarData
    {
        public string? uniqID;
        public bool unlocked;

        public CarData(string? uniqID) => this.uniqID = uniqID;
    }

    /// <summary>One record of the old record: a scene and its record text.</summary>
    public sealed class GameRecord
    {
        public Scenes Scenes;
        public string? Record;

        public GameRecord(Scenes scenes, string? record)
        {
            Scenes = scenes;
            Record = record;
        }
    }
}

namespace SkillTestLevels
{
    /// <summary>One skill-test level's time in the old record.</summary>
    public sealed class SkillLevelRecord
    {
        public int Level;
        public float Time;

        public SkillLevelRecord(int level, float time)
        {
            Level = level;
            Time = time;
        }
    }
}
