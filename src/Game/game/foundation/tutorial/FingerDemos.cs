/*
 * Plays two showcases of tutorial gestures and, apart from them, a sprite hint that moves itself
 * without the tutorial classes. In a showcase the shared Awake checks the scene points, asks the
 * subclass for its steps, wraps them in one FingerTutorial and plays it. That tutorial calls the
 * subclass's Check back on update, and Check reads the input and steps the same tutorial on
 * through the finger field. The scene points must therefore be assigned before Awake. The sprite
 * hint keeps its own state: Start launches its pulse, Update does its sliding, and On and Off only
 * switch its picture and touch handling.
 */
using System.Numerics;
using Engine;

namespace Vumo_Tutorials
{
    /// <summary>
    /// A showcase of the hint kit: one long tutorial of every gesture over points placed in the scene, stepped on by
    /// a click or a touch.
    /// </summary>
    public abstract class FingerDemoBase : Behaviour
    {
        /// <summary>The drag points: [0] the place of most gestures, [1] of the taps, the last the end of the swipes.</summary>
        public Transform[] array = Array.Empty<Transform>();
        /// <summary>[0]: the place of the swipes and the start of the interval swipes.</summary>
        public Transform[] array2 = Array.Empty<Transform>();
        public Transform[] array3 = Array.Empty<Transform>();
        /// <summary>
        /// Stays unset when Awake rejects the points, so both Check methods allow for null.
        /// </summary>
        public FingerTutorial? finger;

        /// <summary>
        /// Gives the position at the moment of the call. Steps built with it keep that point even
        /// if the transform moves later, unlike the drags, which are handed the transforms
        /// themselves.
        /// </summary>
        protected Vector3 At(int i) => array[i].Position;

        protected Vector3 Last => array[^1].Position;

        protected Vector3 SwipeAt => array2[0].Position;

        /// <summary>
        /// Called once from Awake, after the length check, so an implementation may use array[0],
        /// array[1] and array2[0] but has no guarantee about array3.
        /// </summary>
        protected abstract ITutorialPrimitive[] Steps();

        /// <summary>The run both showcases share: the drags, drag-and-drops, taps and swipes.</summary>
        protected ITutorialPrimitive[] DragsTapsAndSwipes(int catmullRomLoops) => new ITutorialPrimitive[]
        {
            new Drag(array, 2f).SetLoops(-1, LoopType.Yoyo),
            new Drag(array, 2f, PathType.CatmullRom).SetLoops(catmullRomLoops, LoopType.Restart),
            new DragNDrop(array, 2f, PathType.Linear).SetLoops(-1, LoopType.Restart),
            new DragNDrop(array, 2f, PathType.CatmullRom).SetLoops(-1, LoopType.Restart),
            new Swipe(SwipeAt, Last).SetLoops(-1, LoopType.Restart),
            new Tap(At(1), false).SetLoops(-1, LoopType.Restart),
            new Tap(At(1), true).SetLoops(-1, LoopType.Restart),
            new Swipe(SwipeAt, Last).SetLoops(-1, LoopType.Restart),
            new Swipe(SwipeAt, Directions.Left).SetLoops(-1, LoopType.Restart),
            new Swipe(SwipeAt, Directions.Right).SetLoops(-1, LoopType.Restart),
            new Swipe(SwipeAt, Directions.Up).SetLoops(-1, LoopType.Restart),
            new Swipe(SwipeAt, Directions.Down).SetLoops(-1, LoopType.Restart),
        };

        /// <summary>
        /// Runs as the tutorial's update callback; it is the place where a showcase turns input
        /// into steps.
        /// </summary>
        protected abstract void Check();

        protected override void Awake()
        {
            // The shared steps read array[1] and array2[0], so a single drag point would throw an
            // index error while the list is being built. Returning here leaves no tutorial and no
            // callback registered.
            if (array.Length < 2 || array2.Length < 1)
            {
                Log.Error(GetType().Name + ": needs at least two points in array and one in array2.");
                return;
            }
            // The field is assigned before Play, so Check finds the tutorial from its first call.
            finger = new FingerTutorial(Steps()).SetLoops(1000).OnUpdate(Check);
            finger.Play();
        }

        protected static bool LeftPress => Input.GetMouseButtonDown(0) || Input.TouchCount >= 1;
    }

    /// <summary>The 22-step showcase; any click or touch moves on.</summary>
    public class Test : FingerDemoBase
    {
        /// <summary>
        /// One opening drag, the twelve shared steps and nine more make the 22. The points are read
        /// here, so this must run after the length check.
        /// </summary>
        protected override ITutorialPrimitive[] Steps() => new ITutorialPrimitive[]
        {
            new Drag(array, 2f).SetLoops(-1, LoopType.Restart),
        }.Concat(DragsTapsAndSwipes(catmullRomLoops: 3)).Concat(new ITutorialPrimitive[]
        {
            new Twist(At(0), RotationType.ClockWise).SetLoops(-1, LoopType.Restart),
            new Shake(At(0)).SetParent(array[0]).SetLoops(-1, LoopType.Restart),
            new Twist(At(0), RotationType.CounterClockWise).SetLoops(-1, LoopType.Restart),
            new Point(At(0), Directions.Right).SetLoops(-1, LoopType.Restart),
            new Point(At(0), Directions.Left).SetLoops(-1, LoopType.Restart),
            new Point(At(0), Directions.Up).SetLoops(-1, LoopType.Restart),
            new Point(At(0), Directions.Down).SetLoops(-1, LoopType.Restart),
            new Wipe(At(0)).SetLoops(5, LoopType.Restart),
            new DoubleTap(At(0), false).SetLoops(-1, LoopType.Restart),
        }).ToArray();

        protected override void Check()
        {
            if (LeftPress) finger?.NextStep();
        }
    }

    /// <summary>The 26-step showcase; a right click (or two fingers) hides or shows it, a left click moves on.</summary>
    public class EXAMPLE : FingerDemoBase
    {
        protected override void Awake()
        {
            // Init has to come first, because base.Awake builds the tutorial and starts playing it
            // before it returns.
            FingerManager.Init();
            base.Awake();
        }

        protected override ITutorialPrimitive[] Steps() => new ITutorialPrimitive[]
        {
            new Circle(At(0), RotationType.ClockWise).SetLoops(-1, LoopType.Restart),
            new Circle(At(0), RotationType.CounterClockWise).SetLoops(-1, LoopType.Restart),
            new Drag(array, 2f).SetLoops(-1, LoopType.Restart),
            new DoubleTap(At(0), false).SetLoops(-1, LoopType.Restart),
        }.Concat(DragsTapsAndSwipes(catmullRomLoops: -1)).Concat(new ITutorialPrimitive[]
        {
            new Swipe(SwipeAt, Directions.Down, 90f).SetLoops(-1, LoopType.Restart),
            new Shake(At(0)).SetParent(array[0]).SetLoops(-1, LoopType.Restart),
            new Twist(At(0), RotationType.ClockWise).SetDelay(1f).SetLoops(-1, LoopType.Restart),
            new Twist(At(0), RotationType.CounterClockWise).SetLoops(-1, LoopType.Restart),
            new Point(At(0), Directions.Right, 45f).SetLoops(-1, LoopType.Restart),
            new Point(At(0), Directions.Left).SetLoops(-1, LoopType.Restart),
            new Point(At(0), Directions.Up).SetLoops(-1, LoopType.Restart),
            new Point(At(0), Directions.Down).SetLoops(-1, LoopType.Restart),
            new Wipe(At(0)).SetLoops(5, LoopType.Restart),
            new TapNHold(At(0), 5f).SetLoops(5, LoopType.Restart),
        }).ToArray();

        protected override void Check()
        {
            if (finger == null) return;
            if (Input.GetMouseButtonDown(1) || Input.TouchCount >= 2)
            {
                if (finger.IsPlaying) finger.Hide();
                else finger.Show();
            }
            if (LeftPress) finger.NextStep();
        }
    }

    /// <summary>
    /// A finger of its own: a sprite that slides from a start point to a target and jumps back (<see
    /// cref="State.swipe"/>), slides back and forth (<see cref="State.swipe_2"/>), or pulses in place (<see
    /// cref="State.touch"/>). It is hidden until <see cref="On"/>.
    /// </summary>
    public class FingerSwipe : Behaviour, IUpdate
    {
        public enum State
        {
            swipe = 0,
            touch = 1,
            swipe_2 = 2,
        }

        public SpriteTouchHandler? touchHandler;
        public Transform? finger;
        public State state;
        public Transform? startPosition;
        public Transform? targetPositionSwipe;
        /// <summary>
        /// World units per second; Update multiplies it by the frame time.
        /// </summary>
        public float speed;
        public Transform? targetPositionTouch;
        public Vector3 startFingerScale;
        /// <summary>
        /// Read only in the swipe_2 state: true heads for the target, false heads back to the
        /// start. Awake sets it to true, whatever the scene stored.
        /// </summary>
        public bool moveToTarget;
        public SpriteRenderer? image;

        private Tween? pulse;

        public SpriteTouchHandler? TouchHandler => touchHandler;

        protected override void Awake()
        {
            moveToTarget = true;
            SetUp();
            if (image != null) image.Enabled = false;
        }

        /// <summary>
        /// Fills in only what is missing: the first child becomes the finger, and the picture is
        /// taken from the finger's own object. With no child both may stay null, so callers test
        /// them again afterwards.
        /// </summary>
        private void SetUp()
        {
            if (finger == null && Transform.ChildCount > 0) finger = Transform.GetChild(0);
            if (image == null && finger != null) image = finger.Object.GetComponent<SpriteRenderer>();
        }

        protected override void Start()
        {
            if (finger == null) return;
            startFingerScale = finger.LocalScale;
            if (state != State.touch) return;
            if (targetPositionTouch != null) finger.Position = targetPositionTouch.Position;
            // Grows by 0.2 on each axis and shrinks back, half a second each way: a scale of 1
            // swings between 1 and 1.2 once a second. The endless tween is kept so that OnDestroy
            // can end it.
            pulse = finger.DoScale(startFingerScale + new Vector3(0.2f, 0.2f, 0.2f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetTarget(finger);
        }

        protected override void OnDestroy() => pulse?.Kill();

        /// <summary>
        /// Keeps the transform, not its position, so the slide follows a target that moves.
        /// </summary>
        public void SetTarget(Transform position) => targetPositionSwipe = position;

        public void SetStartPosition(Transform position)
        {
            startPosition = position;
            if (finger != null) finger.Position = position.Position;
        }

        public void On()
        {
            // Looks again for a finger or picture that was not there yet in Awake.
            if (finger == null || image == null) SetUp();
            if (targetPositionTouch != null && finger != null) finger.Position = targetPositionTouch.Position;
            if (touchHandler != null) touchHandler.Enabled = true;
            if (image != null) image.Enabled = true;
        }

        /// <summary>
        /// Only the picture and the touch handler go off. Update checks neither, so a sliding
        /// finger keeps moving unseen.
        /// </summary>
        public void Off()
        {
            if (finger == null || image == null) SetUp();
            if (touchHandler != null) touchHandler.Enabled = false;
            if (image != null) image.Enabled = false;
            if (state == State.swipe && finger != null && startPosition != null) finger.Position = startPosition.Position;
        }

        /// <summary>Whether the finger's picture is drawn by a camera now.</summary>
        public bool FingerState() => image != null && image.Enabled && image.IsVisible;

        public void Update()
        {
            // Sliding needs all three transforms. The touch state has no case below, since its
            // tween does the work.
            if (finger == null || startPosition == null || targetPositionSwipe == null) return;
            float step = speed * Time.DeltaTime;
            switch (state)
            {
                case State.swipe:
                    // Exact equality can work here because MoveTowards returns the target itself
                    // on its last step. The finger is left at the target for that frame and jumps
                    // back on the next update.
                    if (finger.Position == targetPositionSwipe.Position)
                    {
                        finger.Position = startPosition.Position;
                        break;
                    }
                    finger.Position = MoveTowards(finger.Position, targetPositionSwipe.Position, step);
                    break;
                case State.swipe_2:
                    var goal = moveToTarget ? targetPositionSwipe.Position : startPosition.Position;
                    finger.Position = MoveTowards(finger.Position, goal, step);
                    // Turns round on arrival; the next update then picks the other end as its
                    // goal.
                    if (finger.Position == goal) moveToTarget = !moveToTarget;
                    break;
            }
        }

        private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
        {
            var d = to - from;
            float length = d.Length();
            // A step that would overshoot lands exactly on the goal: from 0 to 10 with steps of 4
            // gives 4, 8, 10. The zero test matters for a negative step, where the first test
            // fails and the division would give NaN.
            return length <= maxStep || length == 0 ? to : from + d / length * maxStep;
        }
    }
}
