namespace Platform.Ads;

/// <summary>How the test ads answer: an ad for every request, no ad to load, ads that fail to show, or no answer at all.</summary>
public enum TestAdFill { Fill = 0, NoFill = 1, Fail = 2, Silent = 3 }

/// <summary>The user's answer to the consent question; <see cref="Undefined"/> until the user has answered.</summary>
public enum MediationConsent { Undefined = 0, Accepted = 1, Denied = 2 }

/// <summary>The audience the app is tagged for.</summary>
public enum MediationAudience { Mixed = 0, Children = 1, NotChildren = 2 }

/// <summary>The ad kinds, numbered as the ads layer numbers them.</summary>
public enum MediationAdType { Banner = 0, Interstitial = 1, Rewarded = 2, AppOpen = 3 }

/// <summary>Ad formats as flags, numbered as the ads layer's format flags.</summary>
[Flags]
public enum MediationAdFlags { None = 0, Banner = 1, Interstitial = 2, Rewarded = 4, AppOpen = 8, Everything = 15 }

/// <summary>One shown ad as the network reports it. Test ads earn nothing: their revenue is 0.</summary>
public sealed record MediationImpression(MediationAdType Type, string Network, string CreativeId, double Revenue, string Currency);

/// <summary>What the mediation reports when a manager finished starting.</summary>
public sealed record MediationConfiguration(string? Error, MediationManager? Manager, bool IsConsentRequired);

/// <summary>Thrown when the platform cannot run ads at all (the desktop profile).</summary>
public sealed class MediationNotSupportedException(string message) : NotSupportedException(message);
