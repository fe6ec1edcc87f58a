using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>One key of the terminal: a digit, the clear key or the start key.</summary>
public class TerminalKey : InputBase
{
    public const int ClearKey = -1, StartKey = -2;
    public Terminal? terminal;
    public int key;
    private Vector3 rest;

    public override bool OnTouchDown(Vector2 point)
    {
        if (terminal == null) return false;
        // The key dips under the finger.
        if (rest == Vector3.Zero) rest = Transform.LocalScale;
        Tween.KillOf(this);
        Transform.LocalScale = rest * 0.88f;
        Transform.DoScale(rest, 0.15f).SetTarget(this);
        if (key == ClearKey) terminal.ClearButton();
        else if (key == StartKey) terminal.StartButton();
        else terminal.Button(key);
        return true;
    }
}
