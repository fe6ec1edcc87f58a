using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// One character of the family (or the shop): walks, stands, jumps and speaks recorded voice lines with a talking
/// mouth, and laughs now and then. It drives a body skeleton with a separate mouth skeleton, or a frame-animation
/// state machine for characters drawn frame by frame. Every skeleton clip plays on track 0.
///
/// A character that lacks the skeleton an operation animates still does the rest of it: the voice plays, the
/// callback runs and the sounds are released, so a scene waiting on a phrase never waits for ever.
/// </summary>
public class CharactersAnimatorController : Behaviour, IAnimationEventReceiver
{
    public enum Character
    {
        Bimsa = 0,
        Dad = 1,
        Dorlek = 2,
        Mom = 3,
        Cashier = 4,
        CgeckOut = 5,
        PayedGUI = 6,
    }

    public const int Track = 0;

    public Character characterType;
    public SkeletonAnimation? bodySkeleton;
    public SkeletonAnimation? mouth;
    /// <summary>The pending call of the random action, or none.</summary>
    public Coroutine? randomActionTween;

    private FrameAnimator? _animator;

    /// <summary>The frame-animation state machine on the same object, or none.</summary>
    public FrameAnimator? animator => _animator;

    protected override void Awake() => _animator = GetComponent<FrameAnimator>();

    private bool HasBody => bodySkeleton.IsAlive() && bodySkeleton!.AnimationState != null;

    private SkeletonAnimation? TalkingSkeleton
    {
        get
        {
            if (mouth.IsAlive() && mouth!.AnimationState != null) return mouth;
            return HasBody ? bodySkeleton : null;
        }
    }

    private static void Play(SkeletonAnimation? skeleton, string clip, bool loop)
    {
        if (skeleton.IsAlive()) skeleton!.AnimationState?.SetAnimation(Track, clip, loop);
    }

    // ---------------- moving ----------------

    public void Move()
    {
        if (HasBody) Play(bodySkeleton, "WalkIndepartment", true);
    }

    public void SlowMove()
    {
        if (HasBody) Play(bodySkeleton, "Walk", true);
    }

    public void stand()
    {
        StopRandomAction();
        if (HasBody)
        {
            Play(bodySkeleton, "Idle1", true);
            return;
        }
        if (_animator == null) return;
        _animator.SetBool("isStand", true);
        _animator.SetBool("isGrunting", false);
        _animator.SetBool("isLaughing", false);
        _animator.SetBool("isJumping", false);
    }

    /// <summary>"Jump", then "JumpEnd" 0.2 s after it starts, then "Idle2" for good.</summary>
    public void Jump()
    {
        if (!HasBody) return;
        var state = bodySkeleton!.AnimationState!;
        state.SetAnimation(Track, "Jump", false);
        state.AddAnimation(Track, "JumpEnd", false, 0.2f);
        state.AddAnimation(Track, "Idle2", true, 0f);
    }

    public void JumpToTheGivenHeight(float y) { }

    // ---------------- speaking ----------------

    /// <summary>
    /// Opens and closes the mouth while the voice clip plays, closes it after the clip's length and then runs
    /// <paramref name="ondone"/>. Returns that length so callers can wait for the phrase.
    /// </summary>
    public float Say(string text, bool loop = true, Action? ondone = null)
    {
        var talking = TalkingSkeleton;
        if (talking != null) Play(talking, "SayCycle", loop);
        var sound = AudioControllerBase.Play(text).Group(StreamGroup.VOICE).Start();
        float length = sound.Length();
        DelayedCallHandler.Invoke(this, () =>
        {
            if (talking.IsAlive()) Play(talking, "Say", false);
            ondone?.Invoke();
        }, length);
        return length;
    }

    /// <summary>Speaks several clips as one request, with the mouth moving until the last has played.</summary>
    public void Say(List<string> text)
    {
        var talking = TalkingSkeleton;
        if (talking != null) Play(talking, "SayCycle", true);
        var sound = AudioControllerBase.Play(text.ToArray()).Group(StreamGroup.VOICE).Start();
        DelayedCallHandler.Invoke(this, () =>
        {
            if (talking.IsAlive()) Play(talking, "Say", false);
        }, sound.Length());
    }

    /// <summary>Sets the mouth talking until <see cref="StopTalking"/> (or another line) closes it.</summary>
    public void Say()
    {
        if (HasBody) Play(TalkingSkeleton, "SayCycle", true);
    }

    /// <summary>Closes the mouth of a character that was set talking with <see cref="Say()"/>.</summary>
    public void StopTalking()
    {
        if (HasBody) Play(TalkingSkeleton, "Say", false);
    }

    /// <summary>Closes the mouth, settles the body and silences the voices.</summary>
    public void Release()
    {
        Play(mouth, "Say", false);
        if (HasBody) Play(bodySkeleton, "Idle2", true);
        AudioController.Release(StreamGroup.VOICE);
    }

    // ---------------- laughing ----------------

    public void Init(bool randomAction)
    {
        if (randomAction) StartRandomAction(Rng.Range(10f, 15f));
    }

    public void StartRandomAction(float delay)
    {
        randomActionTween = DelayedCallHandler.Invoke(this, () =>
        {
            randomActionTween = null;
            backToIdle();
            laughter();
            StartRandomAction(Rng.Range(8f, 15f));
        }, delay);
    }

    public void StopRandomAction()
    {
        if (randomActionTween == null) return;
        DelayedCallHandler.StopDelayedCall(randomActionTween);
        randomActionTween = null;
    }

    /// <summary>The character's laughter clip, spoken with a talking mouth; the others do not laugh.</summary>
    public void laughter()
    {
        string? clip = characterType switch
        {
            Character.Bimsa => "Bimi 6",
            Character.Dorlek => "Zuko smex 1",
            Character.Dad => "Tob smex",
            _ => null,
        };
        if (clip != null) Say(clip);
    }

    /// <summary>Clears the frame-animated characters' action flags; skeletal characters are left alone.</summary>
    public void backToIdle()
    {
        if (HasBody || _animator == null) return;
        string[] flags = characterType switch
        {
            Character.Bimsa => new[] { "isGrunting", "isLaughing" },
            Character.Dad or Character.Dorlek => new[] { "isLaughing", "isGrunting", "isJumping" },
            Character.Cashier => new[] { "ButtonPress", "PlateOut" },
            Character.PayedGUI => new[] { "TooMuch" },
            _ => Array.Empty<string>(),
        };
        foreach (var f in flags) _animator.SetBool(f, false);
    }

    public void randomAction()
    {
        backToIdle();
        laughter();
    }

    // ---------------- called by name from clips ----------------

    public void beep() => AudioController.PlaySound("CheckoutBeep", StreamGroup.FX);

    public void bimsaThisWay() => AudioController.PlaySound("BimsaThisWay", StreamGroup.FX);

    public void grunt()
    {
        string? sound = characterType switch
        {
            Character.Bimsa => "BimsaGrunting",
            Character.Dorlek => "DorlekGrunting",
            Character.Dad => "DadGruning",
            _ => null,
        };
        if (sound != null) AudioController.PlaySound(sound, StreamGroup.FX);
    }

    public void plateOut()
    {
        if (HasBody || _animator == null) return;
        _animator.SetBool("PlateOut", true);
        _animator.SetBool("GetReady", false);
    }

    public void OnAnimationEvent(string name, string arg)
    {
        switch (name)
        {
            case nameof(beep): beep(); break;
            case nameof(bimsaThisWay): bimsaThisWay(); break;
            case nameof(grunt): grunt(); break;
            case nameof(plateOut): plateOut(); break;
            case nameof(randomAction): randomAction(); break;
            case nameof(backToIdle): backToIdle(); break;
        }
    }
}
