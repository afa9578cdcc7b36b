/*
 * Checks how JSON settings reach the fields of GameEventsManager. Some tests give the text to a
 * GameWorld and read the manager it has already filled; others call GameManager.OverwriteFromJson
 * on a fresh manager, or fetch from disk through FileRemoteConfigService first. The shared rule is
 * that a missing or unusable value leaves the field as it was, so the expected defaults here must
 * follow the manager's own initial values.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Core;

public class RemoteSettingsTests
{
    [Fact]
    public void Game_Config_overwrites_the_fields_it_names_and_leaves_the_rest()
    {
        const string file = """
            { "Game_Config": { "finishDate": "31.12", "vehicleDiscount": "Sport", "vehicleDiscountValue": 25,
              "upgradeDiscount": true, "eventBonus": "Races", "eventBonusValue": 40.5, "eventBonusBoxRadius": 90 },
              "Other_Key": 1 }
            """;
        using var w = new GameWorld(file);
        var e = w.gm.gameEventsManager;
        Assert.True(w.gm.remoteConfigFinished);
        Assert.Equal("31.12", e.finishDate);
        Assert.Equal("Sport", e.vehicleDiscount);
        Assert.Equal(25f, e.vehicleDiscountValue);
        Assert.True(e.upgradeDiscount);
        Assert.Equal("Races", e.eventBonus);
        Assert.Equal(40.5f, e.eventBonusValue);
        Assert.Equal(90f, e.eventBonusBoxRadius);
        // absent fields keep their authored values
        Assert.Equal(600f, e.eventBonusBoxSpawnTime);
        Assert.Equal(300f, e.eventBonusBoxActiveTime);
        Assert.Equal("", e.propertyDiscount);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{ "Something_Else": { "eventBonusValue": 50 } }""")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    public void Without_a_usable_Game_Config_the_authored_settings_stand(string file)
    {
        using var w = new GameWorld(file);
        Assert.True(w.gm.remoteConfigFinished);
        Assert.Equal(0f, w.gm.gameEventsManager.eventBonusValue);
        Assert.Equal(150f, w.gm.gameEventsManager.eventBonusBoxRadius);
    }

    [Fact]
    public void The_config_may_arrive_as_a_string_holding_json()
    {
        // The raw literal keeps its backslashes, so the outer parse yields a string whose text is
        // itself a JSON object. That string has to be parsed a second time before the fields can
        // be read.
        using var w = new GameWorld("""{ "Game_Config": "{\"eventBonusBox\": \"Gift\", \"eventBonusBoxSpawnTime\": 120}" }""");
        Assert.Equal("Gift", w.gm.gameEventsManager.eventBonusBox);
        Assert.Equal(120f, w.gm.gameEventsManager.eventBonusBoxSpawnTime);
    }

    /// <summary>
    /// Each case is JSON source text pasted in as the value, so the quoted ones arrive as strings.
    /// 1e999 is too large even for a double, while 1e39 fits a double but exceeds the float limit
    /// of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("1e999")]
    [InlineData("1e39")]
    [InlineData("\"fast\"")]
    [InlineData("true")]
    [InlineData("null")]
    public void A_number_that_is_not_finite_or_not_a_number_is_ignored_and_logged(string value)
    {
        var logged = new List<string>();
        void Capture(LogType type, string message, string _) { if (type == LogType.Warning) logged.Add(message); }
        // The log event is static and outlives the test, so the handler must be removed in the
        // finally block, even when an assertion fails.
        Log.MessageLogged += Capture;
        try
        {
            var target = new GameEventsManager();
            // The bad value stands before the good one, so the 10 read below shows that one
            // rejected field does not stop the rest.
            GameManager.OverwriteFromJson(target, "{ \"eventBonusBoxRadius\": " + value + ", \"eventBonusValue\": 10 }");
            Assert.Equal(150f, target.eventBonusBoxRadius);
            Assert.Equal(10f, target.eventBonusValue);
            Assert.Contains(logged, m => m.Contains("eventBonusBoxRadius"));
        }
        finally { Log.MessageLogged -= Capture; }
    }

    [Fact]
    public void The_desktop_file_is_read_from_the_path_in_the_settings_and_a_missing_file_counts_as_empty()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.Runtime.DataPath, "remote.json");
        File.WriteAllText(path, """{ "Game_Config": { "upgradeDiscountValue": 20 } }""");
        host.Runtime.Settings.SetString(FileRemoteConfigService.PathSetting, path);
        var config = FileRemoteConfigService.FromSettings(host.Runtime.Settings);
        var fetched = 0;
        // The handler is attached before the fetch and the count is read straight after it, so a
        // file fetch has to complete inside the FetchConfigs call.
        config.FetchCompleted += () => fetched++;
        config.FetchConfigs();
        Assert.Equal(1, fetched);
        var target = new GameEventsManager();
        GameManager.OverwriteFromJson(target, config.GetJson(GameManager.GameConfigKey, "{}"));
        Assert.Equal(20f, target.upgradeDiscountValue);

        host.Runtime.Settings.SetString(FileRemoteConfigService.PathSetting, Path.Combine(host.Runtime.DataPath, "missing.json"));
        var missing = FileRemoteConfigService.FromSettings(host.Runtime.Settings);
        missing.FetchConfigs();
        // With no file to read, GetJson hands back the fallback passed as its second argument.
        Assert.Equal("{}", missing.GetJson(GameManager.GameConfigKey, "{}"));
    }

    [Fact]
    public void The_desktop_services_report_analytics_off_and_app_services_ready()
    {
        using var w = new GameWorld();
        w.Frames(1);
        Assert.False(w.gm.analyticsEnabled);
        Assert.True(w.gm.servicesEnable);
    }
}
