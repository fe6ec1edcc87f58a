/*
 * Checks copying, destroying, templating and reparenting of scene objects. The tests start a
 * headless host before creating objects, then act through SceneObject and Transform and compare
 * the outcome, stepping the host where an effect waits for a frame. BuildTrolley supplies the
 * sample tree for the copy and template tests, with references that point inward, outward and to a
 * shared asset. Follower serves the destroy tests, where an object stops taking part at once but
 * dies only when the next step ends.
 */
using System.Numerics;

namespace Engine.Tests.Objects;

public class CloneAndDestroyTests
{
    /// <summary>
    /// The marker makes the copier duplicate a Slot instead of sharing it, and the Holder inside is
    /// still repointed into the new tree.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public SceneObject? Holder;
        public int Count;
    }

    /// <summary>
    /// Has no Serializable marker, unlike Slot, and is neither a scene object nor a component; a
    /// copy keeps the same reference.
    /// </summary>
    public sealed class AssetLike { }

    /// <summary>A trolley-like component: references into its own tree, outward and to shared assets.</summary>
    public sealed class Trolley : Behaviour
    {
        public List<Transform> Places = new();
        public SceneObject[] Wheels = Array.Empty<SceneObject>();
        public AssetLike? Art;
        public SceneObject? Outside;
        public Slot Data = new();
        public Trolley? Self;
        /// <summary>
        /// Private and unmarked, so a copy gets 7 from the initialiser, whatever the source holds.
        /// </summary>
        private int privateState = 7;
        /// <summary>
        /// The attribute makes this private field travel with the copy, in contrast to
        /// privateState.
        /// </summary>
        [Serialized] private SceneObject? kept;
        /// <summary>
        /// Left out of copying so that a count of 1 on a copy means its own Awake ran once. If it
        /// were carried over, the source's 1 would make it 2.
        /// </summary>
        [NonSerialized] public int AwakeCount;

        public int PrivateState { get => privateState; set => privateState = value; }
        public SceneObject? Kept { get => kept; set => kept = value; }

        protected override void Awake() => AwakeCount++;
    }

    /// <summary>
    /// The same wheel goes into Wheels, Data.Holder and Kept, so a test can check that three
    /// separate routes lead to one copied wheel. Children are added in the order Place0, Place1,
    /// Place2, Wheel, which fixes their child indexes.
    /// </summary>
    private static (SceneObject root, Trolley t, SceneObject outside, AssetLike art) BuildTrolley()
    {
        var outside = new SceneObject("Shop");
        var root = new SceneObject("Trolley");
        var t = root.AddComponent<Trolley>();
        for (int i = 0; i < 3; i++)
        {
            var place = new SceneObject("Place" + i);
            place.Transform.SetParent(root.Transform, false);
            place.Transform.LocalPosition = new Vector3(i, 0, 0);
            t.Places.Add(place.Transform);
        }
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(root.Transform, false);
        t.Wheels = new[] { wheel };
        var art = new AssetLike();
        t.Art = art;
        t.Outside = outside;
        t.Data.Holder = wheel;
        t.Data.Count = 5;
        t.Self = t;
        // Differs from the initial 7, so a copied value can be told from a freshly initialised
        // one.
        t.PrivateState = 99;
        t.Kept = wheel;
        return (root, t, outside, art);
    }

    [Fact]
    public void Instantiate_repoints_references_inside_the_copy_and_keeps_the_rest()
    {
        using var host = HeadlessHost.Started();
        var (root, t, outside, art) = BuildTrolley();
        var copy = SceneObject.Instantiate(t);

        Assert.Equal("Trolley(Clone)", copy.Object.Name);
        // Only the root's name gains the suffix; children keep theirs.
        Assert.Equal("Place1", copy.Transform.GetChild(1).Object.Name);
        Assert.NotSame(t.Places, copy.Places);
        Assert.All(copy.Places, p => Assert.True(p.IsChildOf(copy.Transform)));
        Assert.Equal(new Vector3(2, 0, 0), copy.Places[2].LocalPosition);
        Assert.True(copy.Wheels[0].Transform.IsChildOf(copy.Transform));
        Assert.Same(art, copy.Art);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(t.Data, copy.Data);
        Assert.Same(copy.Wheels[0], copy.Data.Holder);
        Assert.Equal(5, copy.Data.Count);
        Assert.Same(copy, copy.Self);
        Assert.Same(copy.Wheels[0], copy.Kept);
        // Awake has run by the time Instantiate returns, with no host step needed.
        Assert.Equal(1, copy.AwakeCount);
        // The suffix is appended without looking for an earlier one, so copying a copy doubles it.
        Assert.Equal("Trolley(Clone)(Clone)", SceneObject.Instantiate(copy.Object).Name);
    }

    [Fact]
    public void Private_state_without_a_marker_starts_from_its_initialiser()
    {
        using var host = HeadlessHost.Started();
        var (_, t, _, _) = BuildTrolley();
        var copy = SceneObject.Instantiate(t);
        Assert.Equal(7, copy.PrivateState);
    }

    [Fact]
    public void Inactive_instantiate_gives_an_inactive_copy_with_no_awake()
    {
        using var host = HeadlessHost.Started();
        var (root, t, _, _) = BuildTrolley();
        // The flag overrides the source's state: the trolley is active here, yet its copy is not.
        var stored = SceneObject.Instantiate(t, inactive: true);
        Assert.False(stored.Object.ActiveSelf);
        Assert.Equal(0, stored.AwakeCount);
        root.SetActive(false);
        // Without the flag the copy takes the source's own active state, and Awake waits for the
        // first activation.
        var fromInactive = SceneObject.Instantiate(root);
        Assert.False(fromInactive.ActiveSelf);
        Assert.Equal(0, fromInactive.GetComponent<Trolley>()!.AwakeCount);
        fromInactive.SetActive(true);
        Assert.Equal(1, fromInactive.GetComponent<Trolley>()!.AwakeCount);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_local_or_world_placement()
    {
        using var host = HeadlessHost.Started();
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 2, 0);
        // The source's (1, 2, 0) is reused as the local position, giving 10 + 1 = 11 in world x.
        // With worldPositionStays the world position is kept instead, which makes the local x 1 -
        // 10 = -9.
        var local = SceneObject.Instantiate(o, parent.Transform);
        var world = SceneObject.Instantiate(o, parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(11, 2, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 0), world.Transform.Position);
    }

    public sealed class Follower : Behaviour, IUpdate
    {
        public int Updates;
        public void Update() => Updates++;
        /// <summary>
        /// Never finishes by itself, so a routine that is no longer running must have been stopped
        /// from outside.
        /// </summary>
        public System.Collections.IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void A_destroyed_object_is_skipped_at_once_and_dead_after_the_frame()
    {
        using var host = HeadlessHost.Started();
        var parent = new SceneObject("Doomed");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        var f = parent.AddComponent<Follower>();
        // Gives the follower its single update; the count must still be 1 after the step that
        // follows Destroy.
        host.Step();
        var routine = f.StartCoroutine(f.Forever())!;
        SceneObject.Destroy(parent);

        // Between the Destroy call and the end of the frame the object is still alive but marked,
        // and name lookups already skip it and its child.
        Assert.True(parent.IsAlive());
        Assert.True(parent.IsDestroying);
        Assert.Null(SceneObject.Find("Doomed"));
        Assert.Null(SceneObject.Find("Child"));
        host.Step();
        Assert.Equal(1, f.Updates);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(f.IsAlive());
        // Uses the object's conversion to bool, which is false once it is dead.
        Assert.False(parent);
        Assert.False(routine.IsRunning);
        // Reading the name still works on a dead object, while the changes below throw.
        Assert.Equal("Doomed", parent.Name);
        Assert.Throws<DestroyedObjectException>(() => parent.SetActive(true));
        Assert.Throws<DestroyedObjectException>(() => parent.AddComponent<Follower>());
        Assert.Throws<DestroyedObjectException>(() => parent.Transform.Position = Vector3.One);
        Assert.Throws<DestroyedObjectException>(() => f.StartCoroutine(f.Forever()));
        // The call on null must return false instead of throwing, so IsAlive has to accept a null
        // receiver.
        SceneObject? none = null;
        Assert.False(none.IsAlive());
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        using var host = HeadlessHost.Started();
        var o = new SceneObject("o");
        var f = o.AddComponent<Follower>();
        SceneObject.Destroy(f);
        // The component is removed when the frame ends, so the checks need this step.
        host.Step();
        Assert.True(o.IsAlive());
        Assert.False(f.IsAlive());
        Assert.Null(o.GetComponent<Follower>());
    }

    [Fact]
    public void Templates_get_no_callbacks_and_copies_come_alive()
    {
        using var host = HeadlessHost.Started();
        // The factory builds an ordinary trolley; it is loading it as a template that keeps Awake
        // from running and hides it from Find.
        host.Context.Assets.RegisterTemplate("Things/Trolley", () => BuildTrolley().root);
        var template = Assets.Load<SceneObject>("Things/Trolley")!;
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(0, template.GetComponent<Trolley>()!.AwakeCount);
        // Repeated loads share one template, so a change to it would show in later loads.
        Assert.Same(template, Assets.Load<SceneObject>("Things/Trolley"));
        Assert.Null(SceneObject.Find("Trolley"));
        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.IsTemplate);
        Assert.Equal(1, copy.GetComponent<Trolley>()!.AwakeCount);
        Assert.Same(copy, SceneObject.Find("Trolley(Clone)"));
    }

    [Fact]
    public void Reparenting_keeps_or_drops_world_placement()
    {
        using var host = HeadlessHost.Started();
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(5, 5, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 0, 0);
        // Keeping (1, 0, 0) in world space means the local position becomes (-2.5, 2, 0): the
        // offset (-4, -5) turned back by 90° is (-5, 4), then halved by the scale.
        a.Transform.SetParent(p.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 0, 0), a.Transform.Position);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 0, 0);
        b.Transform.SetParent(p.Transform, worldPositionStays: false);
        // Local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 2, 0) and moved by (5, 5, 0).
        AssertNear(new Vector3(5, 7, 0), b.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), b.Transform.LocalPosition);
        Assert.Equal(90f, b.Transform.EulerAngles.Z, 3);
    }

    /// <summary>
    /// Rotations leave small rounding errors, so positions are compared by distance, not exact
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares rotations, not angles, since different angles can describe the same one. For z,
    /// 370° and 10° are equal rotations whose quaternions have opposite signs (half angles 185° and
    /// 5°), hence the absolute value of the dot product.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 0, 370)]
    [InlineData(80, 190, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }
}
