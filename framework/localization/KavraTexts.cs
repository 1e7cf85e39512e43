using Language = Languages.Language;

namespace Kavra;

/// <summary>
/// The framework's own messages. Each has a key in the text tables; while no table is loaded, or the loaded table
/// lacks the key, the built-in text of the current language stands in (Russian, else English, with the please-wait
/// message in a few more languages).
/// </summary>
public static class KavraTexts
{
    public const string UpdateDownloading = "kavra_update_downloading";
    public const string TryLater = "kavra_try_later";
    public const string UpdateTitle = "kavra_update_title";
    public const string UpdateMessage = "kavra_update_message";
    public const string PleaseWait = "kavra_please_wait";
    public const string WaitNetwork = "kavra_wait_network";
    public const string WifiOnly = "kavra_wifi_only";
    public const string WifiOnlyToggle = "kavra_wifi_only_toggle";
    /// <summary>The quit question; the quit menu asks "Do you want to quit ?" when the table has no text for it.</summary>
    public const string QuitDialogue = "quit_dialogue";
    /// <summary>The message of the box shown when no scene can be loaded.</summary>
    public const string NoConnection = "kavra_no_connection";
    public const string Ok = "kavra_ok";
    public const string Cancel = "kavra_cancel";
    public const string Retry = "kavra_retry";
    public const string Quit = "kavra_quit";
    public const string Paused = "kavra_paused";
    public const string Resume = "kavra_resume";
    /// <summary>The rate-me question.</summary>
    public const string RateMeDialogue = "kavra_rateme_dialogue";

    /// <summary>Every key above, in the order the text tables list them.</summary>
    public static IReadOnlyList<string> Keys { get; } = [UpdateDownloading, TryLater, UpdateTitle, UpdateMessage, PleaseWait, WaitNetwork, WifiOnly, WifiOnlyToggle, QuitDialogue,
        NoConnection, Ok, Cancel, Retry, Quit, Paused, Resume, RateMeDialogue];

    /// <summary>The message of <paramref name="key"/> in the loaded table, else the built-in one for the current language.</summary>
    public static string Get(string key)
        => LocalizationManager.TryGetString(key, out var text) ? text : BuiltIn(key, Languages.GetLanguage());

    /// <summary>The message as the framework has it without a table; the empty text for an unknown key.</summary>
    public static string BuiltIn(string key, Language lang)
    {
        bool ru = lang == Language.Russian;
        return key switch
        {
            UpdateDownloading => ru ? "Пожалуйста, подождите, скачивается обновление." : "Please wait, the update is downloading.",
            TryLater => ru ? "Ой, что-то сломалось. Пожалуйста, повторите попытку позже." : "Oh, something broken. Please try again later.",
            UpdateTitle => ru ? "Вышло важное обновление!" : "Update is available!",
            UpdateMessage => ru ? "Пожалуйста, обновите игру!" : "Please update!",
            PleaseWait => lang switch
            {
                Language.Arabic => "ارجوك انتظر",
                Language.Chinese => "请耐心等待",
                Language.French => "S'il vous plaît, attendez",
                Language.German => "Warten Sie mal",
                Language.Italian => "Attendere prego",
                Language.Polish => "Proszę czekać",
                Language.Portuguese => "Por favor aguarde",
                Language.Russian => "Пожалуйста, подождите",
                Language.Spanish => "Por favor espera",
                _ => "Please wait",
            },
            WaitNetwork => ru ? "Ожидание сетевого подключения" : "Waiting for network connection",
            WifiOnly => ru ? "Рекомендуется использовать только сеть WiFi" : "Recommended to use WiFi only",
            WifiOnlyToggle => ru ? "Использовать WiFi сеть" : "Using WiFi only",
            QuitDialogue => "Do you want to quit ?",
            NoConnection => ru ? "Нет соединения. Проверьте подключение к интернету и попробуйте снова." : "No connection. Check your internet connection and try again.",
            Ok => ru ? "ОК" : "OK",
            Cancel => ru ? "Отмена" : "Cancel",
            Retry => ru ? "Повторить" : "Retry",
            Quit => ru ? "Выйти" : "Quit",
            Paused => ru ? "Пауза" : "Paused",
            Resume => ru ? "Продолжить" : "Resume",
            RateMeDialogue => ru ? "Нравится игра? Поставьте ей оценку!" : "Enjoying the game? Give it a rating!",
            _ => "",
        };
    }
}
