/*
 * Plays the test puppet's clips on a headless host and checks the pose, events, colours, skins,
 * log lines and drawn textures that come out. Several tests start from Scene(), which hands over a
 * started host and a puppet ready to animate; the others build their own host, to read the data
 * alone or to load a skeleton written in the test. Time moves when a test steps the host, 60
 * frames to the second. The first frame after SetAnimation shows the clip at time zero, so
 * reaching time t takes 60 × t + 1 frames. Log lines provoked on purpose are announced with
 * ExpectLogged beforehand.
 */
using System.Numerics;
using Engine.Tests.Rendering;

namespace Engine.Tests.Skeletal;

/// <summary>The test puppet (assets/Art/Test/Puppet) on the headless host.</summary>
public class SkeletonAnimationTests
{
    private const string PuppetPath = "Art/Test/Puppet/Puppet";

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// declaration right after taking the tuple apart.
    /// </summary>
    private static (HeadlessHost host, SkeletonAnimation puppet) Scene()
    {
        // The host comes first: the camera and scene object calls below take no host argument, so
        // they rely on one having been started.
        var host = HeadlessHost.Started();
        TestScene.MainCamera(size: 3, position: new Vector3(0, 1, -10));
        var data = host.Context.Assets.LoadFile<SkeletonData>(PuppetPath)!;
        var o = new SceneObject("puppet");
        var puppet = o.AddComponent<SkeletonAnimation>();
        // Once Data is assigned, Skeleton and AnimationState can be used at once; the tests call
        // SetAnimation without stepping a frame first.
        puppet.Data = data;
        return (host, puppet);
    }

    [Theory]
    [InlineData("Idle", 2.0f)]
    [InlineData("Walk", 1.0f)]
    [InlineData("Jump", 0.6f)]
    [InlineData("JumpEnd", 0.3f)]
    public void The_puppet_loads_with_its_clip_durations_and_images(string clip, float duration)
    {
        using var host = HeadlessHost.Started();
        var data = host.Context.Assets.LoadFile<SkeletonData>(PuppetPath);
        Assert.NotNull(data);
        Assert.False(data!.IsPlaceholder);
        Assert.Equal(duration, data.FindAnimation(clip)!.Duration, 5);
        // Looks up the setup attachment of each slot in each skin. A skin need not hold a part for
        // every slot, so null results are dropped before the sprites are checked.
        Assert.All(data.Skins.SelectMany(s => data.Slots.Select(sl => s.GetAttachment(sl.Index, sl.Attachment ?? ""))).Where(a => a != null),
            a => Assert.False(a!.Sprite!.IsPlaceholder));
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
        // Both sides are sorted, so the order of the events in the file does not matter.
        Assert.Equal(new[] { "Step", "Land" }.OrderBy(x => x), data.Events.Select(e => e.Name).OrderBy(x => x));
    }

    [Fact]
    public void The_puppet_walks_raises_its_steps_and_draws_every_part()
    {
        var (host, puppet) = Scene();
        using var _ = host;
        var steps = new List<int>();
        var entry = puppet.AnimationState!.SetAnimation(0, "Walk", true)!;
        puppet.AnimationState.Event += (_, e) => { if (e.Name == "Step") steps.Add(e.Int); };
        var leg = puppet.Skeleton!.FindBone("legFront")!;
        host.Step();
        // This frame applies the walk at time zero, so the leg stands at its starting angle of 28
        // degrees.
        Assert.Equal(28f, leg.Rotation, 3);
        host.StepFrames(15); // a quarter of the walk: the front leg swings back through the middle
        Assert.InRange(leg.Rotation, -1f, 1f);
        Assert.Equal(new[] { 1 }, steps);
        // 15 + 45 frames after the time-zero frame make 60, exactly the walk's one second. That is
        // enough for the second step event and for IsComplete, although the entry loops.
        host.StepFrames(45);
        Assert.Equal(new[] { 1, 2 }, steps);
        Assert.True(entry.IsComplete);
        Assert.Equal(6, TestScene.DrawnTextures(host).Length);
        Assert.Contains("Art/Test/Puppet/head.svg", TestScene.DrawnTextures(host));
        Assert.True(puppet.IsVisible);
    }

    public static TheoryData<string, float, float, bool, bool> Freezes => new()
    {
        // name, engine time scale, component time scale, unscaled, advances
        { "engine time scale 0 freezes it", 0f, 1f, false, false },
        { "its own time scale 0 freezes it", 1f, 0f, false, false },
        { "unscaled time runs at engine scale 0", 0f, 1f, true, true },
        { "double speed", 1f, 2f, false, true },
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void Its_clock_follows_game_time(string name, float engineScale, float ownScale, bool unscaled, bool advances)
    {
        // The name only labels the row in the test report. Because _ serves as a discard here, the
        // host below is held in _h instead of the _ used by the other tests.
        _ = name;
        var (host, puppet) = Scene();
        using var _h = host;
        Time.Scale = engineScale;
        puppet.TimeScale = ownScale;
        puppet.UseUnscaledTime = unscaled;
        // Runs one frame with the scales already set and no clip playing, so the count of 31
        // frames below starts from a fresh entry.
        host.Step();
        var entry = puppet.AnimationState!.SetAnimation(0, "Walk", true)!;
        int events = 0;
        entry.Event += (_, _) => events++;
        // The first of the 31 frames shows time zero and the other 30 advance the clock by 0.5
        // seconds at normal speed.
        host.StepFrames(31);
        // Double speed gives 0.5 × 1 × 2 = 1.0. With unscaled time the engine scale of 0 is
        // replaced by 1, giving 0.5 × 1 × 1 = 0.5.
        float expected = advances ? 0.5f * (unscaled ? 1f : engineScale) * ownScale : 0f;
        Assert.Equal(expected, entry.TrackTime, 3);
        // A track time of 1.0 is past 0.75 and expects two step events; 0.5 expects one. A frozen
        // clock must raise none, not even on its time-zero frame.
        Assert.Equal(advances ? (expected >= 0.75f ? 2 : 1) : 0, events);
    }

    [Fact]
    public void Skins_switch_parts_and_the_setup_pose_brings_the_slots_back()
    {
        var (host, puppet) = Scene();
        using var _ = host;
        host.ExpectLogged(LogLevel.Error, "Skeleton 'Puppet' has no skin 'blue'", times: 1);
        var sk = puppet.Skeleton!;
        Assert.True(sk.SetSkin("red"));
        Assert.Equal("torso_red", sk.FindSlot("torso")!.Attachment!.ImagePath);
        Assert.Equal("head", sk.FindSlot("head")!.Attachment!.ImagePath); // not in "red": from the default skin
        // An unknown skin is refused and the current one stays, as the red torso below shows. The
        // second call proves that the same missing name is logged once, not per call.
        Assert.False(sk.SetSkin("blue"));
        Assert.False(sk.SetSkin("blue"));
        Assert.Equal(1, host.LogCapture.Entries.Count(e => e.line.Contains("no skin 'blue'")));
        Assert.Equal("torso_red", sk.FindSlot("torso")!.Attachment!.ImagePath);

        // Jumps close to the end of the two-second Idle clip, where the head slot shows its blink
        // image, so that one frame is enough to see it.
        puppet.AnimationState!.SetAnimation(0, "Idle", true)!.TrackTime = 1.85f;
        host.Step();
        Assert.Equal("head_blink", sk.FindSlot("head")!.AttachmentName);
        // Takes the clip off the track first, so that what the slots show next comes from the skin
        // and the setup pose.
        puppet.AnimationState.ClearTracks();
        sk.SetSkin("default");
        sk.SetSlotsToSetupPose();
        Assert.Equal("head", sk.FindSlot("head")!.AttachmentName);
        Assert.Equal("torso", sk.FindSlot("torso")!.Attachment!.ImagePath);
    }

    [Fact]
    public void A_setup_attachment_only_another_skin_holds_is_no_fault_but_one_in_no_skin_is_reported()
    {
        using var host = HeadlessHost.Started();
        const string json = """
        {
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "gift", "bone": "root", "attachment": "gift" }, { "name": "ghost", "bone": "root", "attachment": "ghost" } ],
          "skins": { "default": {}, "3": { "gift": { "gift": { "image": "parts/gift" } } } },
          "clips": { "Idle": { "duration": 1 } }
        }
        """;
        host.ExpectLogged(LogLevel.Warning, "slot 'ghost' has no attachment 'ghost'", times: 1)
            .ExpectLogged(LogLevel.Error, "image 'parts/gift' is missing", times: 1); // read from text, not from a folder
        // Announced before this line because building the skeleton may already log. The gift slot
        // finds nothing in the default skin but is known to skin "3", so it stays silent; no skin
        // knows ghost, so that one is reported.
        var sk = new Skeleton(SkeletonJson.Read(json, "box"));
        Assert.Null(sk.FindSlot("gift")!.Attachment);
        Assert.True(sk.SetSkin("3"));
        // The slot was empty under the default skin. With skin "3" chosen first, going back to the
        // setup pose finds the gift part by its setup name.
        sk.SetSlotsToSetupPose();
        Assert.Equal("parts/gift", sk.FindSlot("gift")!.Attachment!.ImagePath);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.line.Contains("slot 'gift'"));
    }

    [Fact]
    public void A_tint_set_from_code_stays_until_a_clip_keys_that_slots_colour()
    {
        var (host, puppet) = Scene();
        using var _ = host;
        var head = puppet.Skeleton!.FindSlot("head")!;
        head.SetColor(Color.Red);
        puppet.AnimationState!.SetAnimation(0, "Walk", true);
        host.StepFrames(20);
        Assert.Equal(Color.Red, head.Color);
        // Without a mix duration Jump takes over at once, so two frames suffice and no blend with
        // Walk blurs the colour.
        puppet.AnimationState.SetAnimation(0, "Jump", false)!.MixDuration = 0;
        host.StepFrames(2);
        Assert.NotEqual(Color.Red, head.Color);
        // The red channel is still full, so the difference from pure red must lie in the other
        // channels that Jump keys.
        Assert.Equal(1f, head.Color.R, 3);
    }

    [Fact]
    public void A_malformed_skeleton_file_gives_a_visible_placeholder_and_one_error()
    {
        var assets = new MemoryAssetSource().Add("Art/bad.skel.json", "{ \"bones\": [ { \"name\": ");
        using var host = TestScene.Host(assets);
        host.ExpectLogged(LogLevel.Error, "Skeleton 'bad' is malformed", times: 1).ExpectLogged(LogLevel.Error, "Skeleton 'bad' has no clip 'Walk'", times: 1);
        TestScene.MainCamera();
        var data = host.Context.Assets.LoadFile<SkeletonData>("Art/bad")!;
        Assert.True(data.IsPlaceholder);
        // Counted before any clip is asked for: loading logs one error, and the second announced
        // error belongs to the SetAnimation call below.
        Assert.Equal(1, host.LogCapture.Entries.Count(e => e.level == LogLevel.Error));
        var puppet = new SceneObject("p").AddComponent<SkeletonAnimation>();
        puppet.Data = data;
        Assert.Null(puppet.AnimationState!.SetAnimation(0, "Walk", true));
        host.StepFrames(2);
        // The placeholder must still draw something, and does so with a single texture.
        Assert.Single(TestScene.DrawnTextures(host));
    }

    [Fact]
    public void A_copy_gets_a_skeleton_of_its_own_and_a_follower_sits_on_its_bone()
    {
        var (host, puppet) = Scene();
        using var _ = host;
        // Set after the puppet already has its animation state, so the puppet's own track stays
        // empty while the copy starts with the clip.
        puppet.InitialAnimation = "Walk";
        var copy = SceneObject.Instantiate(puppet);
        Assert.Same(puppet.Data, copy.Data);
        Assert.NotSame(puppet.Skeleton, copy.Skeleton);
        copy.Transform.Position = new Vector3(2, 0, 0);
        copy.Transform.LocalScale = new Vector3(-1, 1, 1);
        var hand = new SceneObject("hand").AddComponent<BoneFollower>();
        hand.Skeleton = copy;
        hand.BoneName = "armFront";
        // The follower takes x and y from the bone but keeps its own depth, hence the 3 in the
        // expected position.
        hand.Transform.Position = new Vector3(0, 0, 3);
        host.StepFrames(10);
        Assert.Equal("Walk", copy.AnimationState!.GetCurrent(0)!.Name);
        Assert.Null(puppet.AnimationState!.GetCurrent(0));
        var bone = copy.Skeleton!.FindBone("armFront")!;
        // Mirrored: the bone's skeleton-space x lands on the other side of the copy's position.
        TestScene.AssertNear(new Vector3(2 - bone.WorldX, bone.WorldY, 3), hand.Transform.Position);
    }
}
