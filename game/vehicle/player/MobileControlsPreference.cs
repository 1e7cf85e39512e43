using Engine;

namespace Tarvo.UI
{
    /// <summary>The touch control layouts.</summary>
    public enum InputType { Buttons = 0, SteerWheel = 1, Accelerometer = 2 }
}

namespace Tarvo
{
    using Tarvo.UI;

    /// <summary>The player's chosen touch layout, stored under "MobileControlsIndex".</summary>
    public static class MobileControlsPreference
    {
        public const string Key = "MobileControlsIndex";

        /// <summary>The stored layout; a value that names no layout reads as <see cref="InputType.Buttons"/>.</summary>
        public static InputType Load()
        {
            int v = KeyValueStore.GetInt(Key, 0);
            if (Enum.IsDefined((InputType)v)) return (InputType)v;
            Debug.LogWarning($"Stored touch layout {v} names no layout; the buttons layout is used");
            return InputType.Buttons;
        }

        /// <summary>Stores the layout and writes the store at the end of this frame.</summary>
        public static void Save(InputType type)
        {
            KeyValueStore.SetInt(Key, (int)type);
            KeyValueStore.RequestSave();
        }
    }
}
