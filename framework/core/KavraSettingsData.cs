using Engine;
using Kavra.Audio;
using Kavra.SceneManagement;
using Language = Languages.Language;

namespace Kavra
{
    /// <summary>
    /// The framework's settings asset, shipped as the resource "ProjectSettings". A fresh instance carries the
    /// built-in defaults used when the resource is missing. Read-only by convention once loaded.
    /// </summary>
    public class KavraSettingsData : DataAsset
    {
        public string android_policy_url = "https://kavra.games/privacy_policy_app.html";
        public string ios_policy_url = "https://kavra.games/privacy_policy_app_ios.html";
        public string android_terms_url = "https://kavra.games/terms_of_use_app.html";
        public string ios_terms_url = "https://kavra.games/terms_of_use_app_ios.html";
        public string click_btn_sound = "Button - Click";
        public bool audio_controller_debug;
        public Language audio_standard_lang = Language.Russian;
        public AudioGroupSettings[] audio_groups =
        [
            new(false, false, 0.8f),
            new(false, false, 1.0f),
            new(true, true, 0.3f),
        ];
        public bool scene_loader_debug;
        /// <summary>Fade duration of scene changes, in seconds, when the caller gives a negative one.</summary>
        public float transition_duration = 0.5f;
        public string first_scene_name = "MainMenu";
        public string video_player_scene_name = "VideoPlayer";
        public string splash_video_path = "";
        public TransitionMethod transition_method = TransitionMethod.Tween;
        public Language[] available_languages = [Language.English, Language.Russian];
        public Language[] localized_local_storage = [];
        public TextFormat locale_text_format = TextFormat.none;
        public PathInfo localized_text_path = new("LanguageText/Text", "");
        public bool asset_bundle_storage_enabled;
        public string global_bundle_storage_path = "";
        public uint custom_global_assets_version = PathInfo.without_version_folder;
        public int asset_bundle_request_timeout = 30;
        public PathInfo[] asssetbundle_pathes = [];
        public bool interstitial_ad_startup_delay = true;
        public bool experimental_logic;
        public bool portrait_orientation_only;
        public bool static_awake_initialization = true;
        public KeyCode resized_capture_hotkey = KeyCode.F12;
        public bool locking_capture_aspects;
        /// <summary>
        /// The developer menu's access code, never in clear: its PBKDF2-SHA256 hash and salt (Base64) and the hash's
        /// iterations. With no hash the menu's gate accepts no code. The testers are given the code itself.
        /// </summary>
        public string hidden_menu_code_hash = "MukQYw1An85TlgMIAz7Nza8YVsMfKrD7dGWrG9qcqxo=";
        public string hidden_menu_code_salt = "rOFfwIHLkXxZHCTnX1U7fw==";
        public int hidden_menu_code_iterations = Kavra.Utility.AccessCode.DefaultIterations;

        public uint global_assets_version => custom_global_assets_version switch
        {
            PathInfo.without_version_folder => 1u,
            0u => ApplicationVersionNumber(),
            _ => custom_global_assets_version,
        };

        public string global_assets_version_folder => custom_global_assets_version == PathInfo.without_version_folder
            ? ""
            : global_assets_version.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>A fade cannot take negative time, a volume group cannot have a negative multiplier, and the first scene must be named.</summary>
        protected override void Validate(DataCheck check)
        {
            check.AtLeast(nameof(transition_duration), transition_duration, 0f);
            check.AtLeast(nameof(hidden_menu_code_iterations), hidden_menu_code_iterations, Kavra.Utility.AccessCode.MinIterations);
            if (string.IsNullOrWhiteSpace(first_scene_name)) check.Fail(nameof(first_scene_name), "is empty; it must name the first scene");
            if (!check.Present(nameof(audio_groups), audio_groups)) return;
            for (int i = 0; i < audio_groups.Length; i++)
                check.In(nameof(audio_groups), i).AtLeast(nameof(AudioGroupSettings.volume_multiplier), audio_groups[i].volume_multiplier, 0f);
        }

        /// <summary>The application's version as one number: its digits without the dots ("1.2.3" gives 123).</summary>
        private static uint ApplicationVersionNumber()
        {
            string version;
            try { version = Application.version; }
            catch (InvalidOperationException) { return 1u; }
            var digits = new string(version.Where(char.IsAsciiDigit).ToArray());
            return uint.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 1u;
        }
    }
}

namespace Kavra.Linker
{
    /// <summary>The concrete class of the stored settings asset.</summary>
    public class ProjectSettingsContainer : KavraSettingsData { }
}
