/*
 * Checks how a sound placed on a timeline gets its length, pitch and playing time. Start provides
 * the recording "Story" in two lengths, one per language, with Russian as the standard language
 * and English as the current one. The first tests call CreatePlayable on an AudioPlayName and read
 * the pitch and total_duration it works out; the last one plays a whole timeline built by Timeline
 * and listens for the sound. AudioPlayTrack.Register runs in Start, before a test builds its
 * timeline.
 */
using System.Globalization;
using Engine;
using Vumo;
using Vumo.Audio;
using Vumo.Localization;
using Vumo.Timeline;
using Language = Languages.Language;

namespace Game.Tests.Content;

public class TimelineSoundTests
{
    private const string EnglishRussian = """{ "available_languages": [ "English", "Russian" ], "audio_standard_lang": "Russian" }""";

    /// <summary>"Story" lasts <paramref name="russian"/> seconds in Russian (the standard language) and <paramref name="english"/> in English.</summary>
    private static HeadlessHost Start(double russian, double english)
    {
        // The wav helper takes a number of samples, and 8000 of them make one second: a length of
        // 10 becomes 80000 samples.
        var assets = new MemoryAssetSource()
            .Add("Resources/Sounds/MultiLanguage/English/Story.wav", LocalizationTests.Wav((int)(english * 8000)))
            .Add("Resources/Sounds/MultiLanguage/Russian/Story.wav", LocalizationTests.Wav((int)(russian * 8000)));
        var host = GameRun.StartAudio(assets, settingsJson: EnglishRussian);
        // Makes English the current language, so a test that wants the standard language has to
        // switch to Russian itself.
        host.Context.App.SystemCulture = CultureInfo.GetCultureInfo("en-US");
        LocalizationManager.Initialize(new LocalizationResources());
        AudioPlayTrack.Register();
        return host;
    }

    /// <summary>
    /// Builds a timeline with one track and one clip. The names argument is put in front of both
    /// type names, so the same data can be written with or without the older namespace.
    /// </summary>
    private static TimelinePlayer Timeline(double start, double duration, double clipIn = 0, double timeScale = 1, double standard = 0, bool stretch = true, string names = "")
    {
        // With two dollar signs, single braces are plain JSON and only double ones insert a value.
        // The numbers are written in the invariant culture, because a culture with a decimal comma
        // would turn 1.5 into "1,5" and break the JSON.
        var data = TimelineData.Parse($$"""
            { "tracks": [ { "type": "{{names}}AudioPlayTrack", "settings": { "group": 1 }, "clips": [
                { "start": {{start.ToString(CultureInfo.InvariantCulture)}}, "duration": {{duration.ToString(CultureInfo.InvariantCulture)}},
                  "clipIn": {{clipIn.ToString(CultureInfo.InvariantCulture)}}, "timeScale": {{timeScale.ToString(CultureInfo.InvariantCulture)}},
                  "type": "{{names}}AudioPlayName",
                  "payload": { "clipName": "Story", "standard_duration": {{standard.ToString(CultureInfo.InvariantCulture)}}, "allow_stretching": {{(stretch ? "true" : "false")}} } } ] } ] }
            """, "story");
        var player = new SceneObject("Director").AddComponent<TimelinePlayer>();
        player.Data = data;
        return player;
    }

    private static AudioPlayName Asset(double standard, bool stretch = true)
        => new() { clipName = "Story", standard_duration = standard, allow_stretching = stretch };

    /// <summary>
    /// The pitch is the recording's length divided by the standard length, kept between 0.85 and
    /// 1.15, and the resulting length is the recording divided by that pitch. 12 against 10 would
    /// need 1.2, is held at 1.15 and lasts 12 / 1.15 = 10.4348. 11 needs 1.10 and fits exactly. 8
    /// would need 0.8, is held at 0.85 and lasts 9.4118.
    /// </summary>
    [Theory]
    [InlineData(12.0, 1.15f, 10.4348)]
    [InlineData(11.0, 1.10f, 10.0)]
    [InlineData(8.0, 0.85f, 9.4118)]
    public void In_another_language_a_recording_is_fitted_to_the_standard_length_within_fifteen_percent(double english, float pitch, double length)
    {
        using var host = Start(russian: 10, english: english);
        var asset = Asset(standard: 10);
        var player = Timeline(0, 10);
        Assert.NotNull(asset.CreatePlayable(player));
        Assert.Equal(pitch, asset.audio.stream.pitch, 3);
        Assert.Equal(length, asset.total_duration, 3);
    }

    [Fact]
    public void In_the_standard_language_the_clip_keeps_its_length_and_records_it_as_the_standard()
    {
        using var host = Start(russian: 9, english: 12);
        Languages.SetLanguage(Language.Russian);
        // The asset starts with a standard length of 0, and creating the playable in the standard
        // language fills in the 9 seconds of the Russian recording.
        var asset = Asset(standard: 0);
        Assert.NotNull(asset.CreatePlayable(Timeline(0, 10)));
        Assert.Equal(1f, asset.audio.stream.pitch);
        Assert.Equal(9.0, asset.total_duration, 3);
        Assert.Equal(9.0, asset.standard_duration, 3);

        // Without stretching another language plays at its own length; a missing name leaves the clip silent.
        Languages.SetLanguage(Language.English);
        var plain = Asset(standard: 9, stretch: false);
        plain.CreatePlayable(Timeline(0, 10));
        // With stretching off, the 12 seconds of the English recording stay as they are, although
        // the standard is 9.
        Assert.Equal(12.0, plain.total_duration, 3);
        Assert.Null(new AudioPlayName { clipName = "Nothing" }.CreatePlayable(Timeline(0, 10)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(AudioPlayTrack.obsoletePrefix)]
    public void The_sound_runs_from_the_clip_start_to_its_end_with_the_clip_offset_and_speed_and_scrubbing_plays_nothing(string names)
    {
        // Older scene data names the track and its clips in the obsolete namespace; they play the same.
        using var host = Start(russian: 10, english: 10);
        var player = Timeline(start: 1, duration: 2, clipIn: 2, timeScale: 1.5, names: names);
        // 1.5 lies inside the clip, which runs from 1 to 3, so the silence comes from scrubbing
        // and not from the time chosen.
        player.Evaluate(1.5);
        host.StepFrames(2);
        Assert.False(AudioControllerBase.IsSoundPlaying("Story"));

        // Stop takes the player back to the beginning, so the times below count from 0.
        player.Stop();
        player.Play();
        // The checks fall at 0.5, 1.5 and 3.5 seconds: before, inside and after the clip. Two
        // seconds at speed 1.5 use only 3 of the 10 seconds, from 2 to 5, so it is the end of the
        // clip that stops the sound and not the end of the recording.
        host.StepSeconds(0.5);
        Assert.False(AudioControllerBase.IsSoundPlaying("Story"));
        host.StepSeconds(1);
        Assert.True(AudioControllerBase.IsSoundPlaying("Story"));
        host.StepSeconds(2);
        Assert.False(AudioControllerBase.IsSoundPlaying("Story"));
        var track = player.Data!.Tracks[0];
        var settings = track.SettingsAs(AudioPlayTrackJson.Default.Settings)!;
        var asset = new AudioPlayName { clipName = "Story" };
        // RefreshClip carries the timeline's values over to the stream: clipIn 2 becomes the start
        // time, timeScale 1.5 the pitch, and the group comes from the track's settings. It also
        // gives the clip its display name.
        AudioPlayTrack.RefreshClip(asset, track.Clips[0], settings);
        Assert.Equal(2f, asset.audio.stream.start_time);
        Assert.Equal(1.5f, asset.audio.stream.pitch);
        Assert.Equal(1, asset.audio.stream.stream_group_id);
        Assert.Equal("Res: Story", track.Clips[0].DisplayName);
    }
}
