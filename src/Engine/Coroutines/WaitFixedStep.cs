using System.Collections;

namespace Engine;

public sealed class WaitFixedStep { internal WaitFixedStep() { } }
