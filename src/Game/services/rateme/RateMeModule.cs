/*
 * Decides when the rate-me dialog may appear and turns star, rate and close presses into stored
 * counts. Creating State loads the counts and subscribes the handlers to the components' events,
 * which is why those components call Touch when they wake. ShowDialogue checks the limits and
 * passes on to SetDialogueState, the one place that changes dialogState. A rating or a closing is
 * counted first and ends in OnReviewCompleted, which hides the dialog and then tells the
 * OnCloseDialogue subscribers.
 */
using Engine;
using Vumo;
using Vumo.Audio;

namespace RateMePlugin;

/// <summary>
/// The rate-me dialog's counters, limits and state. A positive rating starts the in-app review; a negative rating
/// or a closing is counted, and the stored counts end the asking for good (one positive, two negative, three closed).
/// </summary>
public static class RateMeModule
{
    /// <summary>
    /// ShowWithScene only records that the dialog is up, while ShowPrefabOnly also makes and
    /// activates the module's own panel.
    /// </summary>
    public enum DialogState { Hide = 0, ShowWithScene = 1, ShowPrefabOnly = 2 }

    public const string prefCloseCountKey = "RateMeModule:closed";
    public const string prefNegativeCountKey = "RateMeModule:negative";
    public const string prefPositiveCountKey = "RateMeModule:positive";
    public const string resourcesFolderName = "RateMeModuleRes/";
    public const int blockDialogAfterNegativeReviewLimit = 2;
    public const int blockDialogAfterCloseLimit = 3;
    public const float autoRateDelay = 1f;

    private sealed class State
    {
        public int countOfCloseDialog, countOfNegativeReview, countOfPositiveReview;
        public float dialogInterval = 60f;
        /// <summary>
        /// Holds the game time after which the dialog may show again, not the time it was last
        /// seen: hiding at 100 with an interval of 60 stores 160.
        /// </summary>
        public float lastDialogTime;
        public DialogState dialogState = DialogState.Hide;
        public PlayingSound activeSound = PlayingSound.Empty;
        /// <summary>
        /// Handle of the pending automatic rating; null when none is waiting.
        /// </summary>
        public Coroutine? delayToAutoReciew;
        public bool positive;
        public SceneObject? rate_me_panel;
        public Action<bool>? onCloseDialogue;

        public State()
        {
            countOfCloseDialog = Prefs.GetInt(prefCloseCountKey, 0);
            countOfNegativeReview = Prefs.GetInt(prefNegativeCountKey, 0);
            countOfPositiveReview = Prefs.GetInt(prefPositiveCountKey, 0);
            RateButtonScript.OnRateClicked += OnRateButtonClicked;
            // With this subscription in place, CloseButton.Click calls the module instead of
            // switching to the first scene.
            CloseButton.OnClose += OnDialogClosed;
            StarScript.OnStarClicked += OnRateStarClicked;
        }
    }

    private static State S => RunState<State>.Current;

    public static int countOfCloseDialog => S.countOfCloseDialog;
    public static int countOfNegativeReview => S.countOfNegativeReview;
    public static int countOfPositiveReview => S.countOfPositiveReview;
    public static DialogState dialogState => S.dialogState;
    public static bool positive { get => S.positive; set => S.positive = value; }
    public static float lastDialogTime => S.lastDialogTime;
    public static bool HasPendingAutoRate => S.delayToAutoReciew != null;

    public static event Action<bool>? OnCloseDialogue
    {
        add => S.onCloseDialogue += value;
        remove => S.onCloseDialogue -= value;
    }

    /// <summary>Makes sure the module hears the dialog's components (the components call it when they wake).</summary>
    public static void Touch() => _ = S;

    /// <summary>
    /// Returns true only when the dialog was shown; hiding gives false. ignoreInternalDelay skips
    /// the whole of CanShow, so the online check and the count limits are bypassed along with the
    /// waiting time.
    /// </summary>
    public static bool ShowDialogue(bool show, bool ignoreInternalDelay, bool load_scene)
    {
        if (!show) return SetDialogueState(DialogState.Hide);
        if (!ignoreInternalDelay && !CanShow(Time.GameTime)) return false;
        return SetDialogueState(load_scene ? DialogState.ShowWithScene : DialogState.ShowPrefabOnly);
    }

    public static bool CanShow(float t) => IsOnline() && t > S.lastDialogTime && IsValidEvaluation();

    public static bool IsValidEvaluation()
    {
        var s = S;
        // The limits are exclusive: one negative rating and two closings still allow the dialog,
        // while a second negative or a third closing blocks it.
        return s.countOfPositiveReview <= 0 && s.countOfNegativeReview < blockDialogAfterNegativeReviewLimit && s.countOfCloseDialog < blockDialogAfterCloseLimit;
    }

    public static bool IsVisible() => S.dialogState != DialogState.Hide;

    /// <summary>The dialog works on phones and in the authoring tool only.</summary>
    public static bool IsSupportedPlatform() => Application.IsMobile || Utils.isEditor;

    public static bool SetDialogueState(DialogState state)
    {
        // On other platforms nothing changes, not even for a hide request.
        if (!IsSupportedPlatform()) return false;
        var s = S;
        if (state != DialogState.Hide)
        {
            // Forgets the star of the previous showing; otherwise closing without a choice would
            // count as a positive rating.
            s.positive = false;
            if (state == DialogState.ShowPrefabOnly)
            {
                LoadPrefab();
                // Without a live panel the showing fails and dialogState keeps its old value.
                if (s.rate_me_panel == null || !s.rate_me_panel.IsAlive()) return false;
                s.rate_me_panel.SetActive(true);
            }
            s.dialogState = state;
            return true;
        }
        // Only a hide that ends a showing moves the waiting time; hiding twice does not extend it.
        if (IsVisible()) s.lastDialogTime = Time.GameTime + s.dialogInterval;
        // A hidden dialog rates nothing by itself any more.
        StopAutoRate();
        // A dialog shown with its scene is not deactivated here, so its voice has to be stopped
        // explicitly.
        PlaySound(false);
        if (s.dialogState == DialogState.ShowPrefabOnly && s.rate_me_panel != null && s.rate_me_panel.IsAlive()) s.rate_me_panel.SetActive(false);
        s.dialogState = DialogState.Hide;
        return false;
    }

    /// <summary>
    /// Takes effect at the next hide; a waiting time already stored in lastDialogTime stays as it
    /// is.
    /// </summary>
    public static void SetInterval(float delay) => S.dialogInterval = delay;
    public static void SetIntervalNotScene(float delay) => S.dialogInterval = delay;

    /// <summary>
    /// Passes no callback, so the counts and the dialog state stay untouched.
    /// </summary>
    public static void RateApplication() => InAppReview.Launch(null);

    public static bool IsOnline() => Application.InternetReachability != NetworkReachability.NotReachable;

    public static void PlaySound(bool play)
    {
        var s = S;
        // The previous voice stops first, so at most one prompt plays at a time.
        s.activeSound.Stop();
        s.activeSound = PlayingSound.Empty;
        if (!play) return;
        var clip = GetLocalisedAudio();
        if (clip == null) return;
        s.activeSound = AudioControllerBase.Play(clip).Group(AudioGroupSettings.VOICE).Start();
    }

    /// <summary>The module's own canvas over the current scene, made once and kept for the run.</summary>
    public static void LoadPrefab()
    {
        var s = S;
        // The kept panel is reused while alive; a destroyed one is built anew.
        if (s.rate_me_panel != null && s.rate_me_panel.IsAlive()) return;
        var made = RateMeCanvas.Create(overScene: true);
        if (made == null)
        {
            Engine.Log.Error("RateMeCanvas prefab not found in Resources/RateMeModuleRes/ directory.");
            return;
        }
        s.rate_me_panel = made;
        SceneObject.KeepAcrossLoads(made);
    }

    public static string GetLocalisedText()
    {
        var asset = Assets.Load<TextAsset>(resourcesFolderName + "RateMeText");
        if (asset == null)
        {
            Engine.Log.Error("RateMeText not found in Resources/RateMeModuleRes/ directory.");
            return "";
        }
        return TextFor(asset.Text, Languages.GetLanguage()) ?? "";
    }

    /// <summary>The line of the language (else English) in a text of "Name|text" lines; null and an error when neither is there.</summary>
    public static string? TextFor(string table, Languages.Language language)
    {
        var lines = table.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        string name = language.ToString();
        string? found = Find(lines, name);
        if (found == null && language != Languages.Language.English)
        {
            name = nameof(Languages.Language.English);
            found = Find(lines, name);
        }
        if (found == null) Engine.Log.Error("RateMeText have no text for " + name + " language.");
        return found;
    }

    private static string? Find(string[] lines, string name)
    {
        // The length test keeps Substring in range. For "English|Rate us" the name has 7
        // characters, so the text starts at index 8; "English|" gives an empty string, which
        // counts as found.
        foreach (var line in lines)
            if (line.Length > name.Length && line.StartsWith(name, StringComparison.Ordinal)) return line.Substring(name.Length + 1);
        return null;
    }

    public static AudioClip? GetLocalisedAudio()
    {
        var lang = Languages.GetLanguage();
        var clip = LoadAudioFromResources(lang);
        if (clip != null) return clip;
        // Logged even when the English clip then stands in.
        Engine.Log.Error("Sound rateme_" + lang + " not found in Resources/RateMeModuleRes/ directory.");
        return LoadAudioFromResources(Languages.Language.English);
    }

    public static AudioClip? LoadAudioFromResources(Languages.Language lang) => Assets.Load<AudioClip>(resourcesFolderName + "rateme_" + lang);

    public static void SaveCountForKey(string key, int value)
    {
        Prefs.SetInt(key, value);
        NextFrameCall.SavePrefs();
    }

    public static void OnRateStarClicked(bool positive, float x)
    {
        var s = S;
        s.positive = positive;
        // Each press cancels the earlier countdown, so a positive star followed by a lower one
        // within the second no longer rates by itself.
        StopAutoRate();
        if (positive) s.delayToAutoReciew = DelayedCallHandler.Invoke(null, OnRateButtonClicked, autoRateDelay, realtime: true);
    }

    private static void StopAutoRate()
    {
        var s = S;
        DelayedCallHandler.StopDelayedCall(s.delayToAutoReciew);
        s.delayToAutoReciew = null;
    }

    public static void OnRateButtonClicked()
    {
        var s = S;
        // Cancels the countdown so that a press on the button just before it runs out is not
        // counted twice.
        StopAutoRate();
        if (s.positive)
        {
            s.countOfPositiveReview++;
            // Counted and saved before the review flow starts, whatever its outcome; the dialog
            // stays up until the flow calls back.
            SaveCountForKey(prefPositiveCountKey, s.countOfPositiveReview);
            InAppReview.Launch(OnReviewCompleted);
        }
        else
        {
            s.countOfNegativeReview++;
            SaveCountForKey(prefNegativeCountKey, s.countOfNegativeReview);
            OnReviewCompleted();
        }
    }

    public static void OnDialogClosed()
    {
        var s = S;
        // Closing after choosing a positive star counts as a positive rating, not as a closing.
        if (s.positive)
        {
            OnRateButtonClicked();
            return;
        }
        s.countOfCloseDialog++;
        SaveCountForKey(prefCloseCountKey, s.countOfCloseDialog);
        OnReviewCompleted();
    }

    public static void OnReviewCompleted()
    {
        // Subscribers get true for a positive choice and false for a negative rating or a plain
        // closing, and are called after the dialog is hidden.
        bool was = S.positive;
        SetDialogueState(DialogState.Hide);
        S.onCloseDialogue?.Invoke(was);
    }
}
