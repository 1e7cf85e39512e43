using Engine;

namespace Kavra.Utility;

/// <summary>The framework's editor hooks. The game never runs inside an editor, so they give the answers of a built game.</summary>
public static class EditorBridge
{
    public static bool isEditor => false;

    public static bool isPlaying => true;

    public static bool GetBoolEditorPrefs(string key, bool defValue) => defValue;

    /// <summary>Nothing is scheduled: the game is always playing.</summary>
    public static bool DelayCallIfNotPlaying(Action action) => false;

    public static bool StartCoroutineIfNotPlaying(IEnumerator routine) => false;

    public static bool DisplayDialog(string title, string message, string ok, string cancel) => false;

    public static T? LoadAssetAtPathOrFindType<T>(string path) where T : class => null;

    public static void SaveAsset(KavraSettingsData settings, string path) { }

    public static T? TryReplaceScriptLinkInAsset<T>(string path, string scriptInfo) where T : class => null;

    public static RuntimePlatform GetTargetPlatform() => Application.platform;

    /// <summary>The running game's identifier, whatever the platform.</summary>
    public static string GetApplicationBundle(RuntimePlatform platform) => Application.identifier;
}
