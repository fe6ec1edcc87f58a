using Engine;
using Xunit.Abstractions;
using Vumo;
using Mode = EnumsOfGame.GameMode;

namespace Game.Tests.Trip;

/// <summary>
/// The whole trip played by the autopilot, one branch a class (below); together they take each choice at least once:
/// Easy and Hard, the list card and the discount book, the boy staying and coming along, cash and card, English and
/// Russian, adverts filled and unfilled, plugs pulled, a child who waits for the hints.
/// </summary>
public static class TripPlay
{
    internal static void Play(TripBranch branch, ITestOutputHelper? output = null)
    {
        using var host = Autopilot.StartGame(branch);
        var pilot = new Autopilot(host, branch);
        pilot.PlayTrip();
        // Every step of a hesitant child brings a finger within the longest delay and a second more.
        foreach (var gap in pilot.HintGaps) output?.WriteLine("no hint: " + gap);
        Assert.Empty(pilot.HintGaps);
        Assert.Empty(pilot.MissingAssetLines());
        Assert.Equal("HomeScene", host.ActiveScene);
        Assert.Equal(TripScenes(branch), pilot.ScenesEntered.Where(s => s != "RateMeScene"));
        AssertBranchTaken(branch, pilot);
    }

    /// <summary>Each choice of the branch was really made on the way.</summary>
    internal static void AssertBranchTaken(TripBranch branch, Autopilot pilot)
    {
        Assert.Equal(branch.Language == "ru-RU" ? Languages.Language.Russian : Languages.Language.English, LocalizationManager.GetLanguage());
        Assert.Equal(branch.Mode, BufferManager.GetVar(BufferManagerVars.GameMode, (Mode)(-1)));
        if (branch.Book)
        {
            Assert.InRange(pilot.BookPicks, 3, 5);
            Assert.Equal(1, pilot.GiftsOpened);
        }
        else Assert.Equal((0, 0), (pilot.BookPicks, pilot.GiftsOpened));
        Assert.Equal(branch.BoyComes, pilot.BoyAnswer);
        Assert.Equal(branch.BoyComes ?? false, pilot.BoyInTheCar);
        Assert.Equal(branch.Cash ? "cash" : "card", pilot.PaidBy);
        // Two plugs at the slicer and one at each counter; in Easy the hall's fix button may put one back first.
        if (branch.Unplug) Assert.InRange(pilot.PlugsPutBack, 2, 4);
        // A hesitant child gives the boy who came along time to pull plugs (every 15 s), and waits for a hint each step.
        else if (branch.Hesitant && branch.BoyComes == true) Assert.True(pilot.PlugsPutBack > 0, "the boy never pulled a plug");
        else if (!branch.Hesitant) Assert.Equal(0, pilot.PlugsPutBack);
        Assert.Equal(branch.Hesitant, pilot.HintsWaitedFor > 0);
        // The phone profile is online, so the rate-me dialog asks after the home-coming.
        Assert.Equal(branch.Ads != null ? 1 : 0, pilot.RateMeShown);
        if (branch.Ads == true) Assert.True(pilot.AdvertsClosed > 0, "no advert was shown");
        else Assert.Equal(0, pilot.AdvertsClosed);
    }

    /// <summary>The scenes of one trip from the first one to the next trip's home scene.</summary>
    internal static string[] TripScenes(TripBranch branch) => new[]
    {
        "InitScene", "MainMenu", "HomeScene", "RoadScene", "MainDepartmentScene", "MeatAndCheeseDepartmentScene", "SlicingScene",
        "MainDepartmentScene", "VegetablesAndFruitsScene", "MainDepartmentScene", "RoadScene", "HomeBackScene", "HomeScene",
    };
}

/// <summary>
/// One branch of the table a class: each class is a test collection of its own, so the trips run side by side.
/// </summary>
public abstract class TripBranchTest(ITestOutputHelper output)
{
    protected abstract TripBranch Branch { get; }

    [Fact]
    public void The_whole_trip_plays_through_to_the_next_home_scene() => TripPlay.Play(Branch, output);
}

public sealed class EasyListCashEnglish(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Easy, list card, cash, English");
}

public sealed class EasyBookBoyComesCardRussianAdverts(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Easy, book, boy comes, card, Russian, adverts filled", Book: true, BoyComes: true, Cash: false, Language: "ru-RU", Ads: true);
}

public sealed class HardListCardEnglish(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Hard, list card, card, English", Mode.Hard, Cash: false);
}

public sealed class HardBookBoyStaysCashRussianNoAdverts(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Hard, book, boy stays, cash, Russian, adverts unfilled", Mode.Hard, Book: true, BoyComes: false, Language: "ru-RU", Ads: false);
}

public sealed class EasyListBoyStaysCashNoAdvertsUnplugged(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Easy, list card, boy stays, cash, English, adverts unfilled, plugs pulled", BoyComes: false, Ads: false, Unplug: true);
}

public sealed class HardBookBoyComesCardEnglishAdverts(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Hard, book, boy comes, card, English, adverts filled", Mode.Hard, Book: true, BoyComes: true, Cash: false, Ads: true);
}

public sealed class EasyListCardRussian(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Easy, list card, card, Russian", Cash: false, Language: "ru-RU");
}

public sealed class HardListCashRussianAdvertsUnplugged(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Hard, list card, cash, Russian, adverts filled, plugs pulled", Mode.Hard, Language: "ru-RU", Ads: true, Unplug: true);
}

public sealed class EasyListBoyComesCashHesitant(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Easy, list card, boy comes, cash, English, hesitant", BoyComes: true, Hesitant: true);
}

public sealed class EasyBookBoyComesCardRussianHesitant(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Easy, book, boy comes, card, Russian, hesitant", Book: true, BoyComes: true, Cash: false, Language: "ru-RU", Hesitant: true);
}

public class TwoTripsTests
{
    [Fact]
    public void A_first_trip_with_the_list_card_then_a_second_with_the_discount_book_and_the_gift_box()
    {
        var branch = new TripBranch("Easy, first then second trip");
        using var host = Autopilot.StartGame(branch);
        var pilot = new Autopilot(host, branch);
        pilot.PlayTrip();
        Assert.Equal(1, Prefs.GetInt(HomeBackPlayground.activeJournalKey));
        pilot.PlayNextTrip(book: true);
        Assert.Empty(pilot.MissingAssetLines());
        Assert.Equal("HomeScene", host.ActiveScene);
        Assert.Equal(2, Prefs.GetInt(PlaygroundController.GamesEndedPref));
    }
}

public sealed class HardListBoyComesCashHesitant(ITestOutputHelper output) : TripBranchTest(output)
{
    protected override TripBranch Branch => new TripBranch("Hard, list card, boy comes, cash, English, hesitant", Mode.Hard, BoyComes: true, Hesitant: true);
}
