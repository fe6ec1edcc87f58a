using System.Numerics;

namespace Engine;

/// <summary>Which way a scroll bar's handle moves as its value grows from 0 to 1.</summary>
public enum ScrollbarDirection { BottomToTop, TopToBottom, LeftToRight, RightToLeft }
