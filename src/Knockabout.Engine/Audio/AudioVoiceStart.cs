using Knockabout.Engine.Gui;
namespace Knockabout.Engine.Audio;

/// <summary>What a device is told when a voice starts. <see cref="SourceName"/> and <see cref="Frame"/> are for records and logs.</summary>
public readonly record struct AudioVoiceStart(int Id, AudioClip Clip, float Pitch, bool Loop, string SourceName, long Frame);
