using Engine.Hosting;
using Kavra.Localization;
using Language = Languages.Language;

namespace Kavra;

/// <summary>The start-up of localization, run after the first scene has loaded.</summary>
public static class InitLocalization
{
    /// <summary>
    /// Makes the detected language ready over the engine's resources. With asset-bundle storage switched on,
    /// localization stays uninitialised: languages are only detected and texts answer their defaults.
    /// </summary>
    [StartupHook(StartupStage.AfterFirstScene)]
    public static void Init()
    {
        AwakeStatic.Done(typeof(InitLocalization));
        if (KavraSettings.settings.asset_bundle_storage_enabled) return;
        LocalizationManager.Initialize(new LocalizationResources(), Language.None);
    }
}
