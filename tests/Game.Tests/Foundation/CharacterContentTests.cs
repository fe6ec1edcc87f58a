/*
 * Loads the real character skeletons through CharacterRig and checks that they hold the clips,
 * skins and bones that other code asks for by name. The first test walks a table of assets and
 * clip names, the second looks into the mouth skeleton that the family shares, and the third
 * builds whole characters and lets them walk. A renamed or lost clip, skin or bone therefore fails
 * here with the asset's name in the message.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Foundation;

/// <summary>The characters' skeletons as the scenes and the character controller ask for them.</summary>
public class CharacterContentTests
{
    // What the controller plays on any body: stand, walks, jump, talk.
    private static readonly string[] ControllerClips = { "Idle1", "Idle2", "Walk", "WalkIndepartment", "Jump", "JumpEnd", "SayCycle", "Say" };

    /// <summary>
    /// Clip names must match the skeleton data exactly. Assets in CharacterRig.Family get
    /// ControllerClips added by the test, so their rows need not repeat those names.
    /// </summary>
    public static TheoryData<string, string[]> Clips => new()
    {
        { "wembo", new[] { "Idle1", "Idle2", "Idle4", "Idle5", "IdleLong1", "Walk", "Walk2", "WalkIndepartment", "GetUp", "Happy",
            "SayCycle", "Say", "PutTheDoll", "PutTheSit", "Journey1Wembo", "Journey2Wembo" } },
        { "dad", new[] { "Idle1", "Idle2", "Idle3", "Idle4", "IdleLong1", "Walk", "WalkIndepartment", "GetUp", "SayCycle", "Say",
            "Journey1Dad", "Journey2Dad" } },
        { "dorka", new[] { "Idle1", "Idle2", "Idle3", "Idle4", "Happy", "Sad", "Walk", "WalkIndepartment", "GetUp", "SirDown", "Jump",
            "JumpEnd", "Run", "SayCycle", "Say", "1_click", "1", "2_click", "2", "Journey1Dorka", "Journey2Dorka" } },
        { "mam", new[] { "Idle", "Idle1", "Idle2", "Walk", "SayCycle", "SayCycle3", "Say", "List", "Journey1Mam", "Journey2Mam" } },
        { "cashier", new[] { "Idle1", "Idle2", "PackagingGoods", "PutGoods", "GetPackage", "ShowPackage", "GetReceipt", "SayCycle", "Goodbye" } },
        { "mouth", new[] { "SayCycle", "Say" } },
        { "gifts", new[] { "AllGifts" } },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_skeleton_loads_whole_with_every_clip_the_scenes_name(string asset, string[] clips)
    {
        using var host = GameRun.Start();
        var data = CharacterRig.Load(asset);
        Assert.NotNull(data);
        Assert.False(data!.IsPlaceholder);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
        // The two lists overlap, for example in Idle1, hence the Distinct in the loop.
        var wanted = CharacterRig.Family.Contains(asset) ? clips.Concat(ControllerClips) : clips;
        foreach (var clip in wanted.Distinct())
        {
            var c = data.FindAnimation(clip);
            Assert.True(c != null, asset + " lacks " + clip);
            Assert.True(c!.Duration > 0, asset + "/" + clip + " has no length");
        }
        // A skeleton without a Jump clip passes. One that has it needs more than 0.2 s, or the
        // clip would run out before the controller changes to JumpEnd.
        Assert.True(data.FindAnimation("Jump") is not { } jump || jump.Duration > 0.2f, "JumpEnd comes 0.2 s into the jump");
    }

    [Fact]
    public void The_shared_mouth_has_a_skin_for_each_of_the_family_with_every_mouth_shape()
    {
        using var host = GameRun.Start();
        var mouth = CharacterRig.Load(CharacterRig.Mouth)!;
        // Attachments are found by slot index and shape name, so one index from the mouth skeleton
        // serves every skin.
        int slot = mouth.FindSlot("mouth")!.Index;
        foreach (var who in CharacterRig.Family)
        {
            var skin = mouth.FindSkin(who);
            Assert.True(skin != null, "no mouth skin " + who);
            // The pattern catches three failures at once: no attachment, an attachment without a
            // sprite, and a placeholder sprite.
            foreach (var shape in new[] { "closed", "mid", "open" })
                Assert.False(skin!.GetAttachment(slot, shape)?.Sprite is not { IsPlaceholder: false }, who + " " + shape);
        }
        Assert.Equal(CharacterRig.FrontHandBone, CharacterRig.Load(CharacterRig.Cashier)!.FindBone(CharacterRig.FrontHandBone)?.Name);
    }

    [Fact]
    public void A_family_member_stands_with_the_mouth_on_the_face_and_the_mouth_follows_the_head()
    {
        using var host = GameRun.Start();
        foreach (var asset in CharacterRig.Family)
        {
            // The body is sorted at 5 and the mouth must come out at 6, one step in front, or the
            // face would cover it.
            var c = CharacterRig.Create(asset, new Vector3(2, -3, 0), sortingOrder: 5);
            Assert.Equal(CharacterRig.CharacterOf(asset), c.characterType);
            Assert.Equal("Idle1", c.bodySkeleton!.AnimationState!.GetCurrent(0)!.Name);
            Assert.Equal(6, c.mouth!.SortingOrder);
            Assert.Equal(asset, c.mouth.Skeleton!.Skin!.Name);
            // Twenty frames of walking move the head, so a mouth placed only once at creation
            // would drift off the bone. The distance is taken in x and y only.
            c.Move();
            host.StepFrames(20);
            var bone = c.bodySkeleton.BoneWorldPosition(CharacterRig.MouthBone)!.Value;
            Assert.True(Vector2.Distance(new Vector2(bone.X, bone.Y), new Vector2(c.mouth.Transform.Position.X, c.mouth.Transform.Position.Y)) < 1e-3,
                asset + " mouth is off the face");
        }
        // The cashier is built without a separate mouth, so code that uses the mouth field has to
        // accept null.
        var cashier = CharacterRig.Create(CharacterRig.Cashier, Vector3.Zero);
        Assert.Null(cashier.mouth);
        Assert.NotNull(cashier.bodySkeleton);
    }
}
