using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>A clip: its length in seconds, sample rate (frames per second), events in time order and tracks.</summary>
public sealed record AnimationClipData(string Name, double Length, float SampleRate, AnimationEventData[] Events, AnimationTrack[] Tracks);
