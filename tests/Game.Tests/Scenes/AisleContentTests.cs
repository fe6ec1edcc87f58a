/*
 * Checks the supermarket aisle's content and the generator that fills a row of shelves from a
 * stored score. The first class opens the real aisle scene and compares its shelf templates, JSON
 * descriptions, goods, sounds and layout with one another, so a change to one that is not carried
 * to the others fails here. The second borrows templates and the product prefab from the same
 * scene, runs SmartShopFill on them and inspects the row it built. Both reach the scene through
 * PlaygroundController.Instance, which is usable only after a host has started the aisle and
 * stepped a few frames.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests.Aisle;

/// <summary>
/// The aisle's authored content keeps the rules its code relies on: templates named as their descriptions, enough
/// holders for the listed goods, every main good described once and present on its template (with its heap where the
/// kind shows heaps), the family's animators, the panel's close button inside the panel, room after each department,
/// and goods named unlike every effect sound.
/// </summary>
public class AisleContentTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose of it. The three frames let the scene's
    /// objects set themselves up before a test reads them.
    /// </summary>
    private static HeadlessHost InAisle()
    {
        var host = GameRun.StartGame(startScene: "MainDepartmentScene");
        host.StepFrames(3);
        return host;
    }

    private static PlaygroundController Aisle => PlaygroundController.Instance!;

    [Fact]
    public void Shelf_templates_descriptions_and_the_main_goods_agree()
    {
        using var host = InAisle();
        var main = ProductsController.Instance!.GetSpritesByDepartament(EnumsOfGame.Department.Main)!;
        Assert.True(main[0].sprites.Count >= 6, "the main group has at least six goods");
        var descriptions = Aisle.jsonDataShelves.Select(t => System.Text.Json.JsonDocument.Parse(t).RootElement).ToList();
        Assert.Equal(MainDepartmentScene.ShelfDescriptions.Length, descriptions.Count);

        foreach (var template in Aisle.shelvesPrefabs)
        {
            string name = template.Object.Name;
            // The template's object name is the key to its description, so renaming one without
            // the other breaks the match.
            Assert.Single(descriptions, d => d.GetProperty("type").GetString() == name);
            // Setup comes before the holder, goods and heap lists are read; the second loop relies
            // on this pass having done it for every template.
            template.Setup();
            Assert.True(template.goodsPlaceHoldersList.Count >= 6, name + " has room for the listed goods and more");
            Assert.True((int)template.type <= (int)PlaygroundController.ShelveTypes.Vegetable);
            Assert.NotEmpty(template.goodsSpritesList);
        }
        foreach (var sprite in main.SelectMany(g => g.sprites))
        {
            var listing = descriptions.Where(d => d.GetProperty("nameObjects").EnumerateArray().Any(e => e.GetString() == sprite.Name)).ToList();
            // A count of 0 would be a good that no shelf lists, and 2 a good claimed by two
            // shelves. The exact match also makes listing[0] below valid.
            Assert.True(listing.Count == 1, sprite.Name + " is described " + listing.Count + " times");
            var template = Aisle.shelvesPrefabs.Single(t => t.Object.Name == listing[0].GetProperty("type").GetString());
            Assert.Contains(template.goodsSpritesList, s => s.Name == sprite.Name);
            // Only heap kinds need a second picture of the good, under the same name in the heap
            // list.
            if (PlaygroundController.IsHeapKind(template.type))
                Assert.Contains(template.goodsHeapsSpritesList, s => s.Name == sprite.Name);
        }
    }

    [Fact]
    public void Good_names_are_unique_and_shadow_no_effect_sound()
    {
        using var host = InAisle();
        var names = ProductsController.Instance!.GetSpritesByDepartament(EnumsOfGame.Department.Main)!.SelectMany(g => g.sprites).Select(s => s.Name).ToList();
        // Names that differ only in letter case count as duplicates, so "Pear" beside "pear" would
        // fail.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        var effects = Directory.EnumerateFiles(Path.Combine(HeadlessHost.FindRepositoryAssets(), "Resources", "Sounds", "NonLanguage"))
            .Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.OrdinalIgnoreCase);
        // Extensions are stripped and case is ignored, so a good clashes with an effect of the
        // same base name whatever its file type.
        Assert.DoesNotContain(names, effects.Contains);
        // A tapped good says its name, in either language.
        foreach (var language in new[] { "English", "Russian" })
        {
            // Each good needs a file under its own name in both language folders; any extension
            // will do.
            var voices = Path.Combine(HeadlessHost.FindRepositoryAssets(), "Resources", "Sounds", "MultiLanguage", language);
            foreach (var name in names)
                Assert.True(Directory.EnumerateFiles(voices, name + ".*").Any(), name + " has no " + language + " voice");
        }
    }

    [Fact]
    public void The_scene_holds_the_touch_router_the_animators_and_the_trolley_as_the_code_expects()
    {
        using var host = InAisle();
        Assert.Equal(Layers.GetMask(MainDepartmentScene.TouchLayerName), InputManager.Instance!.touchInputMask);
        Assert.Equal(PlaygroundController.fullTrolleyAction.PutBack, Aisle.TrolleyControl);
        Assert.Equal(4, Aisle.playersAnimators.Count);
        // The list's order matters: the fourth animator must be the very one on the trolley, not
        // just an equal one.
        Assert.Same(Aisle.trolley!.GetComponent<FrameAnimator>(), Aisle.playersAnimators[3]);
        Assert.All(Aisle.playersAnimators, a => Assert.NotNull(a.Data));
        Assert.Equal(6, Aisle.trolley.TrolleyPlaceHolders.Count);
        Assert.Equal(TrolleyController.ExtraName, Aisle.trolley.extraPlaceholder!.Object.Name);
        Assert.Equal(6, Aisle.trolley.trolleyUIPlaceholders.Count);
        // Goods and trolley must share the layer in the router's mask, or touches on them would
        // not be picked up.
        Assert.Equal(MainDepartmentScene.TouchLayer, Aisle.goodPrefab!.Object.Layer);
        Assert.Equal(MainDepartmentScene.TouchLayer, Aisle.trolley.Object.Layer);

        // The close button lies inside the open panel's zone.
        Aisle.trolleyUIBackground!.Transform.LocalScale = new Vector3(1, 0.9f, 1);
        // The bounds are read only after the panel has been given its open scale, because they
        // follow the scale.
        var close = SceneObject.Find("CloseTrolleyUI")!.GetComponent<BoxCollider>()!.Bounds.ToRect();
        var zone = Aisle.trolley.closeUIZone!.Bounds.ToRect();
        // Both shapes are upright rectangles, so testing two opposite corners covers the whole
        // button.
        Assert.True(zone.Contains(close.Min) && zone.Contains(close.Max), "the close button is inside the panel");
    }

    [Fact]
    public void The_walk_ends_well_past_each_department_it_stops_at()
    {
        using var host = InAisle();
        // The walk's end marker lies at least 10 units past the meat-and-cheese department, and that department right of x 0.
        Assert.True(Aisle.gameBounds!.Position.X - Aisle.meatDepartament!.Position.X >= 10f);
        Assert.True(Aisle.meatDepartament.Position.X > 0);
        var shelf = Aisle.shelvesPrefabs[0].GetComponent<SpriteRenderer>()!.Sprite!.WorldSize;
        // The widths are compared to two decimals: 7.2 units for a shelf and 10 for the
        // department, the same 10 the end marker must at least clear.
        Assert.Equal(7.2f, shelf.X, 2);
        Assert.Equal(10f, Aisle.meatDepartamenPrefab!.GetComponentInChildren<SpriteRenderer>(true)!.Sprite!.WorldSize.X, 2);
    }
}

/// <summary>
/// Runs the shelf generator in a live aisle scene, because it needs that scene's templates and
/// product prefab, and checks the row it leaves behind.
/// </summary>
public class SmartShopFillTests
{
    /// <summary>
    /// The totals cover five ids. With no stored score 30 to 35 means 6 or 7 products for each on
    /// average, a score of 1 gives 1 or 2, and 1.3 asks for none.
    /// </summary>
    public static TheoryData<float?, int, int> Scores => new()
    {
        // stored score (none: not stored), fewest and most products the score asks for over the five default ids
        { null, 30, 35 },
        { 1f, 5, 10 },
        { 1.3f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_generator_builds_its_row_and_places_as_many_products_as_the_score_asks_for(float? score, int fewest, int most)
    {
        using var host = GameRun.StartGame(startScene: "MainDepartmentScene");
        host.StepFrames(3);
        // The score has to be stored before RegenerateGoods runs; the null row skips this, so the
        // generator meets a missing value.
        if (score is { } s) Prefs.SetFloat(PlaygroundController.AvarageSuccessPref, s);
        var aisle = PlaygroundController.Instance!;
        var fill = new SceneObject("SmartShopFill").AddComponent<SmartShopFill>();
        fill.shelfPrefabs = aisle.shelvesPrefabs.Select(t => t.Object).ToArray();
        fill.productPrefab = aisle.goodPrefab;
        fill.RegenerateGoods(SmartShopFill.DefaultRequired);

        Assert.InRange(fill.NeededCreated, fewest, most);
        Assert.Equal(10, fill.shelfObjects.Count);
        // Built shelves carry the template's name with "(Clone)" added, so this says that the row
        // never opens with the first template.
        Assert.NotEqual(fill.shelfPrefabs[0].Name + "(Clone)", fill.shelfObjects[0].Name);
        // The check starts at the third shelf, the first with two neighbours before it. Two equal
        // shelves side by side are allowed.
        for (int i = 2; i < fill.shelfObjects.Count; i++)
            Assert.False(fill.shelfObjects[i].Name == fill.shelfObjects[i - 1].Name && fill.shelfObjects[i].Name == fill.shelfObjects[i - 2].Name,
                "no template three times in a row");
        // Shelves stand at even steps from x 0: the first at 0, the third at twice ShelfStep, with
        // no gaps or overlaps from the random choice of templates.
        for (int i = 0; i < fill.shelfObjects.Count; i++)
            Assert.Equal(SmartShopFill.ShelfStep * i, fill.shelfObjects[i].Transform.Position.X, 3);
        // Every holder carries at most one product, and each product there is of the shelf's kind.
        foreach (var shelf in fill.shelves)
            foreach (var holder in shelf.Transform.GetChild(0).Children)
            {
                // An empty holder is fine, since a low score leaves most of them unused; two
                // products in one would overlap.
                Assert.InRange(holder.ChildCount, 0, 1);
                if (holder.ChildCount == 1) Assert.Equal(shelf.type, holder.GetChild(0).GetComponent<GoodController>()!.itemType);
            }
    }

    /// <summary>
    /// The rows sit on the borders of each range: 0 to 7 is Garden, 8 to 18 Toys, 19 to 30 Bottles,
    /// 31 to 37 Other, and 38 begins Shoes. An id shifted by one at any border changes the kind and
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(0, PlaygroundController.ShelveTypes.Garden)]
    [InlineData(7, PlaygroundController.ShelveTypes.Garden)]
    [InlineData(8, PlaygroundController.ShelveTypes.Toys)]
    [InlineData(18, PlaygroundController.ShelveTypes.Toys)]
    [InlineData(19, PlaygroundController.ShelveTypes.Bottles)]
    [InlineData(30, PlaygroundController.ShelveTypes.Bottles)]
    [InlineData(31, PlaygroundController.ShelveTypes.Other)]
    [InlineData(37, PlaygroundController.ShelveTypes.Other)]
    [InlineData(38, PlaygroundController.ShelveTypes.Shoes)]
    public void Catalogue_ids_map_to_their_shelf_kinds(int id, PlaygroundController.ShelveTypes kind)
        => Assert.Equal(kind, SmartShopFill.KindOf(id));
}
