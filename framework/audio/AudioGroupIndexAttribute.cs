namespace Kavra.Audio;

/// <summary>Marks an integer field that holds an audio group's index (0 "FX", 1 "VOICE", 2 "MUSIC", …).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AudioGroupIndexAttribute : Attribute;
