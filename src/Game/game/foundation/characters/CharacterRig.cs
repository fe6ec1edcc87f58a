using System.Numerics;
using Engine;

/// <summary>
/// Puts a character of the family (or the cashier) into a scene the way the scenes expect it: the body skeleton
/// from <c>Characters/&lt;asset&gt;/&lt;asset&gt;</c> on the character's object, the shared mouth skeleton with
/// the character's skin on a child that rides the body's "mouth" bone and is drawn just above the body, and a
/// <see cref="CharactersAnimatorController"/> wired to both. The cashier's head talks by itself and gets no mouth.
/// Every character faces right; a negative x scale on the object turns it round.
/// </summary>
public static class CharacterRig
{
    public const string Folder = "Characters/";
    public const string Mouth = "mouth";
    public const string MouthBone = "mouth";
    /// <summary>The hand bone on the front arm, where the cashier holds what she hands over.</summary>
    public const string FrontHandBone = "handL";

    public const string Wembo = "wembo", Dad = "dad", Dorka = "dorka", Mam = "mam", Cashier = "cashier", Gifts = "gifts";

    /// <summary>The family's assets, each with a skin of the shared mouth.</summary>
    public static readonly IReadOnlyList<string> Family = new[] { Wembo, Dad, Dorka, Mam };

    /// <summary>The character a family asset plays.</summary>
    public static CharactersAnimatorController.Character CharacterOf(string asset) => asset switch
    {
        Wembo => CharactersAnimatorController.Character.Bimsa,
        Dad => CharactersAnimatorController.Character.Dad,
        Dorka => CharactersAnimatorController.Character.Dorlek,
        Mam => CharactersAnimatorController.Character.Mom,
        _ => CharactersAnimatorController.Character.Cashier,
    };

    /// <summary>What a scene that shows these characters preloads: their skeletons (which load their parts) and the shared mouth.</summary>
    public static IEnumerable<string> PreloadPaths(params string[] assets)
    {
        foreach (var a in assets) yield return Folder + a + "/" + a;
        if (assets.Any(Family.Contains)) yield return Folder + Mouth + "/" + Mouth;
    }

    public static SkeletonData? Load(string asset)
    {
        var data = EngineContext.Current.Assets.LoadFile<SkeletonData>(Folder + asset + "/" + asset);
        if (data == null) Log.Error("Character '" + asset + "' has no skeleton under " + Folder + asset + "/.");
        return data;
    }

    /// <summary>
    /// Makes the character standing in "Idle1" at <paramref name="position"/>. A missing skeleton leaves the object
    /// without that part (one error line), and the controller then talks without moving its mouth.
    /// </summary>
    public static CharactersAnimatorController Create(string asset, Vector3 position, Transform? parent = null,
        int sortingOrder = 0, string sortingLayer = "Default")
    {
        var root = new SceneObject(asset);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        var controller = root.AddComponent<CharactersAnimatorController>();
        controller.characterType = CharacterOf(asset);

        var data = Load(asset);
        if (data != null)
        {
            var body = root.AddComponent<SkeletonAnimation>();
            body.InitialAnimation = "Idle1";
            body.Data = data;
            body.SortingLayer = sortingLayer;
            body.SortingOrder = sortingOrder;
            controller.bodySkeleton = body;

            if (Family.Contains(asset) && data.FindBone(MouthBone) != null && Load(Mouth) is { } mouthData)
            {
                var holder = new SceneObject(Mouth);
                holder.Transform.SetParent(root.Transform, false);
                var follow = holder.AddComponent<BoneFollower>();
                follow.Skeleton = body;
                follow.BoneName = MouthBone;
                var mouth = holder.AddComponent<SkeletonAnimation>();
                mouth.InitialSkin = asset;
                mouth.Data = mouthData;
                mouth.SortingLayer = sortingLayer;
                mouth.SortingOrder = sortingOrder + 1;
                controller.mouth = mouth;
                // Seat the mouth on the face at once rather than at the first frame's late update.
                body.ApplyNow();
                follow.PostUpdate();
            }
        }
        return controller;
    }
}
