using Engine;
using Engine.UI;

namespace Kavra;

public static partial class Utils
{
    /// <summary>The length in seconds of the animator's clip named <paramref name="clipName"/>; 0 with an error when there is none.</summary>
    public static float GetClipLength(this Animator animator, string clipName)
    {
        var clip = animator.runtimeAnimatorController?.animationClips.FirstOrDefault(c => c.name == clipName);
        if (clip is not null) return clip.length;
        Debug.LogError("Animator [" + animator.name + "] have no clip with name: " + clipName);
        return 0f;
    }

    /// <summary>A new in-memory asset with its built-in defaults; nothing is saved outside an editor.</summary>
    public static T CreateScriptableAsset<T>(string path, bool askCreateAsset = false) where T : DataAsset, new() => DataAsset.CreateInstance<T>();

    /// <summary>A new instance of the class <paramref name="fullTypeName"/> when it exists and is a <typeparamref name="T"/>, else of <typeparamref name="T"/>.</summary>
    public static T CreateScriptableAssetWithType<T>(string path, string fullTypeName) where T : DataAsset, new()
    {
        try
        {
            var type = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(fullTypeName, false)).FirstOrDefault(t => t is not null);
            if (type is not null && typeof(T).IsAssignableFrom(type) && !type.IsAbstract && Activator.CreateInstance(type) is T made) return made;
        }
        catch (Exception)
        {
            // Any failure falls back to the base class.
        }
        return DataAsset.CreateInstance<T>();
    }

    public static object? TryReplaceScriptLinkInAsset<T>(string path, string scriptInfo) => null;
}
