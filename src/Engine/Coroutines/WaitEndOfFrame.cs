using System.Collections;

namespace Engine;

/// <summary>Makes a routine wait for the end of the frame, after everything was drawn.</summary>
public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }
