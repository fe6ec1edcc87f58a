/*
 * Decides whether the rate-me dialog may interrupt a scene change and resumes the change
 * afterwards. CanBeShown checks the stored limits, the base rules and two hooks for subclasses;
 * OnShow then claims the dialog state and subscribes to RateMeModule's close event. That event
 * leads to OnCloseDialog, which calls OnComplete. A separate static method reports the settings of
 * RateMeOffer in the hidden menu.
 */
using System.Text;
using Engine;
using Vumo;
using Vumo.SceneManagement;

namespace RateMePlugin;

/// <summary>
/// Redirects the transition that leaves one of its scenes to the rate-me scene, while the stored limits allow;
/// when the dialog closes the transition goes on to the scene that was asked for.
/// </summary>
public abstract class RataMeBaseOffer : SceneOfferBase
{
    protected RataMeBaseOffer() => allowOnSameScene = true;

    public override int priority => 50;

    public override bool IsEmpty() => !RateMeModule.IsSupportedPlatform() || base.IsEmpty();

    public override bool CanBeShown(string current_scene)
    {
        // Checked first, so the subclass hooks are not asked once the limits are used up.
        if (!RateMeModule.IsValidEvaluation())
        {
            Engine.Log.Warning("Rate me dialogue display limits exceeded. Clear Player prefs to reset limits.");
            return false;
        }
        return base.CanBeShown(current_scene) && ExtraConditions(current_scene, target_scene) && IsCanBeShown(current_scene);
    }

    public override OfferReply OnShow(string current_scene)
    {
        // A refused state returns before the subscription, so a skipped offer leaves no handler
        // behind.
        if (!RateMeModule.SetDialogueState(RateMeModule.DialogState.ShowWithScene)) return OfferReply.Skipped;
        RateMeModule.OnCloseDialogue += OnCloseDialog;
        OnShowDialog(current_scene, target_scene);
        return base.OnShow(current_scene);
    }

    public virtual bool ExtraConditions(string current_scene, string target_scene) => true;
    public virtual void OnShowDialog(string current_scene, string target_scene) { }
    public virtual bool IsCanBeShown(string current_scene) => true;

    private void OnCloseDialog(bool positive)
    {
        // Removed before completing, so a later close of the dialog does not complete this offer a
        // second time.
        RateMeModule.OnCloseDialogue -= OnCloseDialog;
        OnComplete();
    }

    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo, priority = 0)]
    public static void AddRateMeInfoToHiddenMenu(StringBuilder infoBuilder)
    {
        infoBuilder.Append("Rate Me ");
        try
        {
            // A fresh offer is made only to read its settings; an exception from it ends in the
            // "not defined" text, so the menu still gets its line.
            var offer = new RateMeOffer();
            if (offer.IsEmpty()) infoBuilder.Append("is <b>disabled!</b>");
            else
            {
                infoBuilder.Append("after: <b>");
                foreach (var scene in offer.ScenesList()) infoBuilder.Append(scene).Append(' ');
                infoBuilder.Append("</b>scenes. ");
                float interval = offer.Interval("");
                // float.MaxValue is the interval that means once per session; other values lose
                // their fraction, so 90.5 is shown as 90.
                if (interval == float.MaxValue) infoBuilder.Append("<b>Once per session</b>");
                else infoBuilder.Append("With interval: <b>").Append((int)interval).Append("</b> sec");
            }
        }
        catch (Exception)
        {
            infoBuilder.Append("is <b>not defined!</b>");
        }
        infoBuilder.AppendLine();
    }
}
