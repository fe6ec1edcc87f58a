using System.Collections;

namespace Engine;

public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }
