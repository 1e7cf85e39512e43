/*
 * Turns enum values into the int group ids that requests and the controller's group lookup take.
 */
namespace Kavra.Audio;

/// <summary>The game's request helpers over <see cref="StreamGroup"/>.</summary>
public static class AudioHandlerExtensions
{
    /// <summary>
    /// The cast matters: without it the call would bind to this extension again and recurse
    /// endlessly.
    /// </summary>
    public static AudioHandler Group(this AudioHandler handler, StreamGroup group = StreamGroup.FX) => handler.Group((int)group);
    public static AudioHandler SetGroup(this AudioHandler handler, StreamGroup group = StreamGroup.FX) => handler.Group((int)group);
    public static AudioStreamContainer Container(this StreamGroup type) => AudioControllerBase.GetGroup((int)type);
}
