/*
 * Drives CharactersAnimatorController through talking, laughing, grunting, jumping and standing,
 * and reads the outcome from the current clip, the sounds playing and the animator flags. Start
 * gives each test a host with a loaded scene, an audio listener and localization; Character then
 * builds a controller with a chosen mix of body, mouth and frame animator. The skeletons and the
 * animator come from the small JSON texts below, so clip lengths are known. Tests move time on in
 * scaled seconds and check just before and just after a change is due.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;
using Vumo.Localization;

namespace Game.Tests.Foundation;

public class CharacterTests
{
    /// <summary>
    /// One bone and no art are enough, as only names and durations count here. The jump test relies
    /// on JumpEnd lasting 0.5 s, and the others only need these names to exist.
    /// </summary>
    private const string Clips = """
        { "bones": [ { "name": "root" } ], "clips": {
          "SayCycle": { "duration": 0.3 }, "Say": { "duration": 0.1 }, "Idle1": { "duration": 1 }, "Idle2": { "duration": 1 },
          "Walk": { "duration": 1 }, "WalkIndepartment": { "duration": 1 }, "Jump": { "duration": 0.6 }, "JumpEnd": { "duration": 0.5 } } }
        """;

    /// <summary>
    /// The flags other than isStand start as true, so a test can see an operation clear them;
    /// isStand starts as false, so a test can see it being set.
    /// </summary>
    private const string Flags = """
        { "parameters": [ { "name": "isStand", "type": "bool" }, { "name": "isGrunting", "type": "bool", "default": true },
            { "name": "isLaughing", "type": "bool", "default": true }, { "name": "isJumping", "type": "bool", "default": true },
            { "name": "ButtonPress", "type": "bool", "default": true }, { "name": "PlateOut", "type": "bool", "default": true },
            { "name": "TooMuch", "type": "bool", "default": true }, { "name": "GetReady", "type": "bool", "default": true } ],
          "states": [ { "name": "Idle" } ] }
        """;

    /// <summary>
    /// The scene is loaded before localization is initialised, and both are done before a test
    /// creates its character.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = GameRun.Start(scenes: l => l.Add("Shop", _ => new SceneObject("Main Camera").AddComponent<AudioListener>()));
        host.LoadScene("Shop");
        LocalizationManager.Initialize(new Vumo.Localization.LocalizationResources());
        return host;
    }

    private static SkeletonAnimation Skeleton(string name)
    {
        var s = new SceneObject(name).AddComponent<SkeletonAnimation>();
        s.Data = SkeletonJson.Read(Clips, name);
        return s;
    }

    /// <summary>
    /// Each part can be left out to test a character without it; a missing body or mouth stays
    /// null. The frame animator is already on the object when the controller is added.
    /// </summary>
    private static CharactersAnimatorController Character(CharactersAnimatorController.Character type, bool body = true, bool mouth = true, bool frames = false)
    {
        var o = new SceneObject(type.ToString());
        if (frames) o.AddComponent<FrameAnimator>().Data = AnimatorData.Parse(Flags);
        var c = o.AddComponent<CharactersAnimatorController>();
        c.characterType = type;
        if (body) c.bodySkeleton = Skeleton("Body");
        if (mouth) c.mouth = Skeleton("Mouth");
        return c;
    }

    /// <summary>
    /// Gives null when the skeleton is missing, when it has no animation state yet, and when
    /// nothing plays on track 0. Assert.Null on the result thus means that no clip was started.
    /// </summary>
    private static string? Clip(SkeletonAnimation? s) => s?.AnimationState?.GetCurrent(0)?.Name;

    /// <summary>
    /// The four rows cover who does the talking: the mouth if there is one, otherwise the body,
    /// otherwise nobody. The callback must come in all four cases, or a scene waiting for the
    /// phrase would hang.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_phrase_whose_clip_does_not_play_still_closes_the_mouth_and_calls_back_after_the_handles_length(bool body, bool mouth)
    {
        using var host = Start();
        host.ExpectLogged(LogLevel.Error, "Sound [no such phrase] not found!", times: 1);
        var c = Character(CharactersAnimatorController.Character.Mom, body, mouth);
        var talking = mouth ? c.mouth : body ? c.bodySkeleton : null;
        int done = 0;
        float length = c.Say("no such phrase", true, () => done++);
        // A phrase that is not found still yields a handle with a length, and Say returns that
        // length, so the caller can time what follows.
        Assert.Equal(PlayingSound.Empty.Length(), length);
        if (talking != null) Assert.Equal("SayCycle", Clip(talking));
        host.StepSeconds(length / 2, scaled: true);
        Assert.Equal(0, done);
        // The two steps add up to one and a half lengths, past the end. A count of exactly 1 also
        // shows that the callback does not repeat.
        host.StepSeconds(length, scaled: true);
        Assert.Equal(1, done);
        if (talking != null) Assert.Equal("Say", Clip(talking));
        // With a separate mouth the body's track stays empty, since only the mouth talks.
        if (body && mouth) Assert.Null(Clip(c.bodySkeleton));
    }

    [Fact]
    public void Two_phrases_in_a_row_each_close_the_mouth_at_their_own_time()
    {
        using var host = Start();
        var c = Character(CharactersAnimatorController.Character.Dad);
        var done = new Dictionary<string, double>();
        double start = host.Context.Time.Time;
        float first = c.Say("Tob smex", true, () => done["laugh"] = host.Context.Time.Time - start);
        // The step starts the second phrase one frame later, while the first is still pending, so
        // the second must not cancel or move the first one's callback.
        host.Step();
        double secondStart = host.Context.Time.Time - start;
        float second = c.Say("Bimi 6", true, () => done["giggle"] = host.Context.Time.Time - start);
        Assert.True(first > 0.2f && second > 0.2f, "the laughs are real clips");
        // The lengths have to differ, or swapped end times would go unnoticed.
        Assert.NotEqual(first, second);
        Assert.True(AudioController.IsSoundPlaying("Bimi 6", StreamGroup.VOICE));
        host.StepSeconds(Math.Max(first, second) + 0.1, scaled: true);
        // A callback can only come on a frame, so it may be up to one frame late, plus a little
        // for rounding, but never early.
        double frame = host.FrameDt + 1e-6;
        Assert.InRange(done["laugh"], first, first + frame);
        Assert.InRange(done["giggle"], secondStart + second, secondStart + second + frame);
        Assert.Equal("Say", Clip(c.mouth));
    }

    [Fact]
    public void Standing_cancels_the_pending_laugh_and_a_new_start_waits_ten_to_fifteen_seconds_again()
    {
        using var host = Start();
        var c = Character(CharactersAnimatorController.Character.Bimsa);
        c.Init(true);
        // The first laugh is due 10 to 15 s after Init, so at 9.9 s the mouth must still be idle.
        host.StepSeconds(9.9, scaled: true);
        Assert.Null(Clip(c.mouth));
        c.stand();
        Assert.Equal("Idle1", Clip(c.bodySkeleton));
        // 29.9 s have now passed since Init, well beyond the 15 s limit, so a laugh that stand had
        // not cancelled would have shown.
        host.StepSeconds(20, scaled: true);
        Assert.Null(Clip(c.mouth));

        c.Init(true);
        host.StepSeconds(9.9, scaled: true);
        Assert.Null(Clip(c.mouth));
        // 9.9 + 5.2 = 15.1 s, just over the limit. A laugh that began early may already be over,
        // so the closing clip Say counts as well.
        host.StepSeconds(5.2, scaled: true);
        Assert.True(Clip(c.mouth) is "SayCycle" or "Say", "laughed within 15 s");
        Assert.NotNull(c.randomActionTween);
    }

    /// <summary>
    /// Columns are the character, its laugh and its grunt; null means it has no such sound. The
    /// names are lookup keys and must keep their spelling, "DadGruning" included.
    /// </summary>
    public static TheoryData<CharactersAnimatorController.Character, string?, string?> Voices => new()
    {
        { CharactersAnimatorController.Character.Bimsa, "Bimi 6", "BimsaGrunting" },
        { CharactersAnimatorController.Character.Dorlek, "Zuko smex 1", "DorlekGrunting" },
        { CharactersAnimatorController.Character.Dad, "Tob smex", "DadGruning" },
        { CharactersAnimatorController.Character.Mom, null, null },
        { CharactersAnimatorController.Character.Cashier, null, null },
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void Each_character_laughs_and_grunts_with_its_own_sound_or_not_at_all(CharactersAnimatorController.Character type, string? laugh, string? grunt)
    {
        using var host = Start();
        var c = Character(type);
        c.laughter();
        c.grunt();
        var voice = AudioController.GetGroup(StreamGroup.VOICE);
        var fx = AudioController.GetGroup(StreamGroup.FX);
        // A character without a laugh must also leave its mouth track empty, or it would move its
        // lips in silence.
        if (laugh == null) Assert.False(voice.IsSoundPlaying("", false) || Clip(c.mouth) != null);
        else
        {
            Assert.True(AudioController.IsSoundPlaying(laugh, StreamGroup.VOICE), laugh);
            Assert.Equal("SayCycle", Clip(c.mouth));
        }
        if (grunt != null) Assert.True(AudioController.IsSoundPlaying(grunt, StreamGroup.FX), grunt);
        // Checks that no other character's grunt plays; for Mom and Cashier that covers all three
        // names.
        foreach (var name in new[] { "BimsaGrunting", "DorlekGrunting", "DadGruning" })
            if (name != grunt) Assert.False(AudioController.IsSoundPlaying(name, StreamGroup.FX), name);
        // Release must cut the laugh off by the next step and put the body into Idle2.
        c.Release();
        host.Step();
        Assert.False(laugh != null && AudioController.IsSoundPlaying(laugh, StreamGroup.VOICE));
        Assert.Equal("Idle2", Clip(c.bodySkeleton));
    }

    [Fact]
    public void A_jump_lands_a_fifth_of_a_second_after_it_starts_and_settles_into_idle()
    {
        using var host = Start();
        var c = Character(CharactersAnimatorController.Character.Dorlek);
        c.Jump();
        Assert.Equal("Jump", Clip(c.bodySkeleton));
        // Time runs 0.15, 0.25, 0.85 s. The landing is due at 0.2 s, between the first two checks,
        // and JumpEnd then takes 0.5 s, so by 0.85 s the looping Idle2 has taken over.
        host.StepSeconds(0.15, scaled: true);
        Assert.Equal("Jump", Clip(c.bodySkeleton));
        host.StepSeconds(0.1, scaled: true);
        Assert.Equal("JumpEnd", Clip(c.bodySkeleton));
        host.StepSeconds(0.6, scaled: true);
        Assert.Equal("Idle2", Clip(c.bodySkeleton));
        Assert.True(c.bodySkeleton!.AnimationState!.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void A_frame_animated_character_ignores_walks_but_stands_and_clears_its_flags()
    {
        using var host = Start();
        var c = Character(CharactersAnimatorController.Character.Cashier, body: false, mouth: false, frames: true);
        host.Step();
        // With no skeleton these calls must pass without an exception.
        c.Move();
        c.SlowMove();
        c.Jump();
        // backToIdle clears ButtonPress and PlateOut but leaves isGrunting on; only by the end of
        // stand are the grunt, laugh and jump flags all off.
        c.backToIdle();
        Assert.False(c.animator!.GetBool("ButtonPress"));
        Assert.False(c.animator.GetBool("PlateOut"));
        Assert.True(c.animator.GetBool("isGrunting"));
        c.plateOut();
        Assert.True(c.animator.GetBool("PlateOut"));
        Assert.False(c.animator.GetBool("GetReady"));
        c.stand();
        Assert.True(c.animator.GetBool("isStand"));
        Assert.False(c.animator.GetBool("isGrunting") || c.animator.GetBool("isLaughing") || c.animator.GetBool("isJumping"));
    }

    [Fact]
    public void Clip_events_reach_the_named_operations()
    {
        // Events arrive through the interface as plain strings, and each string has to lead to the
        // right sound: "beep" to CheckoutBeep and "bimsaThisWay" to BimsaThisWay.
        using var host = Start();
        var c = Character(CharactersAnimatorController.Character.Bimsa);
        ((IAnimationEventReceiver)c).OnAnimationEvent("beep", "");
        ((IAnimationEventReceiver)c).OnAnimationEvent("bimsaThisWay", "");
        Assert.True(AudioController.IsSoundPlaying("CheckoutBeep", StreamGroup.FX));
        Assert.True(AudioController.IsSoundPlaying("BimsaThisWay", StreamGroup.FX));
    }
}
