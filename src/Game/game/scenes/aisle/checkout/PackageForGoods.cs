/*
 * Moves a tapped bag from the packing table into the trolley, provided the register is in its
 * GetPackes state. The bag flies above the trolley, drops, and is then parented to it and reported
 * to the register.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>A filled bag on the packing table: once the receipt is with the father, a tap puts it into the trolley.</summary>
public class PackageForGoods : InputBase
{
    public Sprite? spriteNew;
    private bool taken;

    public override bool OnTouchDown(Vector2 point)
    {
        var aisle = PlaygroundController.Instance;
        var register = aisle?.cashRegister;
        var trolley = aisle?.trolley;
        if (taken || register == null || trolley == null || register.GetState != CashRegisterController.GameStates.GetPackes) return false;
        // Set before the flight starts, so a second tap during the half second in the air cannot
        // report the same bag twice.
        taken = true;
        if (GetComponent<Collider>() is { } box) box.Enabled = false;
        if (GetComponent<SpriteRenderer>() is { } r)
        {
            if (spriteNew != null) r.Sprite = spriteNew;
            r.SortingOrder = 20;
        }
        var t = Transform;
        t.DoRotate(new Vector3(0, 0, Rng.Range(-5f, 5f)), 0.1f).SetTarget(t);
        AudioController.PlaySound("Throw", StreamGroup.FX);
        var tp = trolley.Transform.Position;
        t.DoMove(new Vector3(tp.X + Rng.Range(0f, 1f), tp.Y + 2f, tp.Z), 0.2f).SetTarget(t).OnComplete(() =>
        {
            AudioController.PlaySound("GoodHitsTheTrolley", StreamGroup.FX);
            t.DoMoveY(trolley.Transform.Position.Y, 0.3f).SetTarget(t).OnComplete(() =>
            {
                t.SetParent(trolley.Transform, true);
                // Asked only after landing; a true answer lets the aisle move on through
                // AfterLastBag.
                if (register.CheckEndPackage()) aisle!.AfterLastBag();
            });
        });
        return true;
    }
}
