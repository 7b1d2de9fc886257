using Knockabout.Engine.Gui;
namespace Knockabout.Engine.Audio;

/// <summary>One voice that a <see cref="NullAudioDevice"/> was asked to start: the clip's name, the frame and the source object's name.</summary>
public readonly record struct PlayedSound(string Clip, long Frame, string Source);
