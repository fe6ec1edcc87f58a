using System.Numerics;

namespace Engine;

public enum ScrollbarDirection { BottomToTop, TopToBottom, LeftToRight, RightToLeft }
