namespace Lastdrop.Engine;

/// <summary>
/// How a playing voice should sound right now: <paramref name="Gain"/> 0..1 (all volumes and
/// distance applied), <paramref name="Pan"/> -1 (left) to 1 (right), <paramref name="Pitch"/>
/// as a playback-rate factor (0 holds), and whether it is paused.
/// </summary>
public readonly record struct VoiceMix(float Gain, float Pan, float Pitch, bool Paused);
