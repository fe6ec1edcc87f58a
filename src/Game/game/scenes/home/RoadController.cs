using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The family's car ride between home and the supermarket. The scene left before the road tells which way the car
/// goes: from the home scene to the shop, from anywhere else (the checkout) back home. The ride runs in two phases
/// of the car's clips; the named event at the end of each clip moves the ride on, and the second one leaves.
/// </summary>
public sealed class RoadController : Behaviour
{
    public const string music = "Loop 28 song";
    public const string journey1 = "Journey1", journey2 = "Journey2";
    public const string journey1End = "Journey1End", journey2End = "Journey2End";
    public const string rideSoundPrefix = "Mashina ";

    public SkeletonAnimation? carAnimation;
    /// <summary>The riders; the last one is the boy.</summary>
    public SkeletonAnimation?[] animations = Array.Empty<SkeletonAnimation?>();
    public SpriteRenderer? background;
    /// <summary>The two stretches of the road.</summary>
    public Sprite?[] sprites = new Sprite?[2];
    public bool dorlekIsActive;
    public Transform? animationsTr;
    public SceneObject? packages;
    public SceneObject? _car;
    public Transform? _carHidePosition;
    public Transform? _carStartPosition;

    private Tween? _virtualTween;
    private AnimationState? subscribed;

    /// <summary>Whether this ride goes to the shop: the scene left before the road was the home scene.</summary>
    public static bool ToTheShop => Vumo.SceneManagement.SceneLoaderBase.GetPreviousSceneName() == nameof(Vumo.Scenes.HomeScene);

    /// <summary>Where this ride ends.</summary>
    public static Vumo.Scenes Destination => ToTheShop ? Vumo.Scenes.MainDepartmentScene : Vumo.Scenes.HomeBackScene;

    protected override void Start()
    {
        AudioControllerBase.PlayMusic(music, 1f, true);
        packages?.SetActive(false);

        dorlekIsActive = BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true);
        if (animations.Length > 0 && animations[^1] is { } boy) boy.Object.SetActive(dorlekIsActive);

        if (ToTheShop) ShowStretch(0);
        else
        {
            packages?.SetActive(true);
            ShowStretch(1);
            if (animationsTr != null) animationsTr.LocalScale = new Vector3(-1, 1, 1);
            // The riders face home, so the car drives that way too, right to left.
            if (_car != null) _car.Transform.LocalScale = new Vector3(-1, 1, 1);
        }

        subscribed = carAnimation?.AnimationState;
        if (subscribed != null) subscribed.Event += State_Event;
        else Log.Warning("Road: the car has no animation, so only the skip button ends the ride.");
        StartAnimation(journey1, 1, 1);
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.Event -= State_Event;
        subscribed = null;
        _virtualTween?.Kill();
        _virtualTween = null;
    }

    /// <summary>The skip button: straight to where the ride would end.</summary>
    public void Skip() => SceneLoader.SwitchToScene(Destination, -1);

    private void ShowStretch(int index)
    {
        if (background == null) return;
        if (index < sprites.Length && sprites[index] != null) background.Sprite = sprites[index];
        else Log.Warning("Road: no landscape for stretch " + index + ".");
    }

    private void StartAnimation(string name, float delay, int numState)
    {
        DelayedCallHandler.Invoke(this, () =>
        {
            carAnimation?.AnimationState?.SetAnimation(0, name + "Car", false);
            foreach (var rider in animations)
                rider?.AnimationState?.SetAnimation(0, name + rider.Object.Name, false);
            AudioController.PlaySound(rideSoundPrefix + numState.ToString(System.Globalization.CultureInfo.InvariantCulture),
                StreamGroup.FX, 1f, false);
        }, delay);
    }

    private void State_Event(TrackEntry entry, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case journey1End:
                if (_car != null && _carHidePosition != null) _car.Transform.Position = _carHidePosition.Position;
                GoToMarket();
                break;
            case journey2End:
                if (carAnimation != null && _carHidePosition != null) carAnimation.Transform.Position = _carHidePosition.Position;
                SceneLoader.SwitchToScene(Destination, -1);
                break;
        }
    }

    private void GoToMarket()
    {
        ShowStretch(ToTheShop ? 1 : 0);
        _virtualTween?.Kill();
        _virtualTween = Tween.DelayedCall(2f, () =>
        {
            if (_car != null && _carStartPosition != null) _car.Transform.Position = _carStartPosition.Position;
        }, ignoreTimeScale: true);
        StartAnimation(journey2, 2, 2);
    }
}
