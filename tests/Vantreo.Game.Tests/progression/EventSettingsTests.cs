/*
 * Checks how settings and answers from outside are limited before the game uses them.
 * EventSettingsTests sets discounts, bonuses and box kinds on a GameEventsManager and reads them
 * back through its getters. TimeServiceTests starts a small local HTTP server for each web case
 * and compares the day the client returns, or expects it to throw. RemoteBoxSettingsTests sends
 * JSON through GameManager.OverwriteFromJson and checks which values are kept and which are
 * refused with a warning.
 */
using System.Net;
using System.Net.Sockets;

namespace Vantreo.Game.Tests.Progression;

/// <summary>The special event's discounts and bonuses keep their caps whatever the remote settings say.</summary>
public sealed class EventSettingsTests
{
    /// <summary>
    /// The sign is dropped before the cap: -20 gives 20 and 80 gives 50. A value that is not a
    /// number gives 0, so it cannot spread into later sums.
    /// </summary>
    [Theory]
    [InlineData(80f, 50f)]
    [InlineData(-20f, 20f)]
    [InlineData(float.NaN, 0f)]
    public void The_activity_bonus_is_capped_at_50(float value, float bonus)
    {
        var e = new GameEventsManager { eventBonus = "All", eventBonusValue = value };
        Assert.Equal(bonus, e.GetActivitiesBonus(Activities.EventActivity.Race));
        Assert.Equal(bonus, e.GetActivitiesBonusPercent());
    }

    /// <summary>
    /// A discount comes back negative whichever sign was set: 45 is cut to 30 and returned as -30.
    /// "Sport" is neither the first nor the last class, so both get 0.
    /// </summary>
    [Theory]
    [InlineData("All", 45f, -30f, -30f)]
    [InlineData("Sport", 10f, 0f, 0f)]
    [InlineData("None", 10f, 0f, 0f)]
    [InlineData("All", float.NaN, 0f, 0f)]
    public void The_vehicle_discount_is_capped_at_30_and_names_a_class(string who, float value, float first, float last)
    {
        var e = new GameEventsManager { vehicleDiscount = who, vehicleDiscountValue = value };
        var classes = Enum.GetValues<Vehicle.Class>();
        Assert.Equal(first, e.GetVehicleDiscount(classes[0]));
        Assert.Equal(last, e.GetVehicleDiscount(classes[^1]));
        // Naming a class by its enum name gives that class the discount; -12 is within the cap and
        // comes back unchanged.
        var own = new GameEventsManager { vehicleDiscount = classes[0].ToString(), vehicleDiscountValue = -12f };
        Assert.Equal(-12f, own.GetVehicleDiscount(classes[0]));
    }

    /// <summary>
    /// The switch comes before the value: 25 while off gives 0. While on, 70 is cut to -50, and a
    /// negative value keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(true, 70f, -50f)]
    [InlineData(true, -25f, -25f)]
    [InlineData(false, 25f, 0f)]
    [InlineData(true, float.NaN, 0f)]
    public void The_upgrade_discount_is_capped_at_50(bool on, float value, float discount) =>
        Assert.Equal(discount, new GameEventsManager { upgradeDiscount = on, upgradeDiscountValue = value }.GetUpgradeDicount());

    /// <summary>
    /// The name must match exactly, so "gift" gives None just as an empty name does.
    /// </summary>
    [Theory]
    [InlineData("Gift", BonusBoxDropType.Gift)]
    [InlineData("Treasure", BonusBoxDropType.Treasure)]
    [InlineData("Halloween", BonusBoxDropType.Halloween)]
    [InlineData("None", BonusBoxDropType.None)]
    [InlineData("", BonusBoxDropType.None)]
    [InlineData("gift", BonusBoxDropType.None)]
    public void The_box_kind_comes_from_its_name(string name, BonusBoxDropType type) =>
        Assert.Equal(type, new GameEventsManager { eventBonusBox = name }.GetBonusBox());
}

/// <summary>The time service's client against a small server on loopback.</summary>
public sealed class TimeServiceTests
{
    static (HttpListener server, string host) Serve(int status, string body, int delayMs = 0)
    {
        // HttpListener needs a definite port in its prefix, so a TcpListener on port 0 gets a free
        // one from the system and releases it before the server starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Runs beside the test and answers a single request. Exceptions are swallowed because the
        // client may have given up, or the server been closed, before the answer is written.
        _ = Task.Run(async () =>
        {
            try
            {
                var ctx = await server.GetContextAsync();
                if (delayMs > 0) await Task.Delay(delayMs);
                // Another path gets a 404, so the good case also shows that the client asks for
                // the right endpoint.
                ctx.Response.StatusCode = ctx.Request.Url!.AbsolutePath == TimeService.Endpoint ? status : 404;
                var bytes = System.Text.Encoding.UTF8.GetBytes(body);
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception) { }
        });
        return (server, $"http://127.0.0.1:{port}");
    }

    /// <summary>
    /// A null day means the request must throw: wrong date format, impossible date, missing
    /// datetime field, text that is not JSON, an error status, or an answer that comes too late.
    /// </summary>
    [Theory]
    [InlineData(200, """{"datetime":"2026-12-26T05:00:00.123+01:00","utc_offset":"+01:00"}""", 0, "2026-12-26")]
    [InlineData(200, """{"datetime":"26/12/2026"}""", 0, null)]
    [InlineData(200, """{"datetime":"2026-13-40T00:00:00"}""", 0, null)]
    [InlineData(200, """{"utc_datetime":"2026-12-26T05:00:00"}""", 0, null)]
    [InlineData(200, """not json""", 0, null)]
    [InlineData(500, """{"datetime":"2026-12-26T05:00:00"}""", 0, null)]
    [InlineData(200, """{"datetime":"2026-12-26T05:00:00"}""", 3000, null)]
    public async Task The_day_is_read_from_the_answer_or_the_request_fails(int status, string body, int delayMs, string? day)
    {
        var (server, host) = Serve(status, body, delayMs);
        try
        {
            // The short timeout keeps the late case quick: the server waits 3000 ms and the client
            // gives up after 800.
            var service = new TimeService(host) { timeout = TimeSpan.FromMilliseconds(800) };
            Assert.True(service.UsesWeb);
            var ask = service.Today();
            if (day == null)
            {
                await Assert.ThrowsAnyAsync<Exception>(() => ask);
                return;
            }
            // The time of day in the answer is dropped; the day is given as one second past
            // midnight, so 05:00 on the 26th becomes 00:00:01.
            Assert.Equal(DateTime.ParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).AddSeconds(1), await ask);
        }
        finally { server.Close(); }
    }

    [Fact]
    public async Task Without_a_host_the_day_is_the_utc_date()
    {
        // One minute before midnight still gives the same date, so the day is cut off and not
        // rounded up.
        var service = new TimeService("") { utcNow = () => new DateTime(2027, 1, 1, 23, 59, 0, DateTimeKind.Utc) };
        Assert.False(service.UsesWeb);
        Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 1), await service.Today());
        // A host with another scheme than HTTP is not used for the web request.
        Assert.False(new TimeService("ftp://example").UsesWeb);
    }
}

/// <summary>Remote box settings outside their range are refused the way non-numbers are.</summary>
public sealed class RemoteBoxSettingsTests
{
    /// <summary>
    /// A refused value leaves the default: 150 for the radius, 600 for the spawn time, 300 for the
    /// active time. The radius may be as small as 0.5, while a spawn time of 0.5 is refused and 1
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData("eventBonusBoxRadius", "0", 150f, true)]
    [InlineData("eventBonusBoxRadius", "-40", 150f, true)]
    [InlineData("eventBonusBoxRadius", "0.5", 0.5f, false)]
    [InlineData("eventBonusBoxSpawnTime", "0", 600f, true)]
    [InlineData("eventBonusBoxSpawnTime", "-600", 600f, true)]
    [InlineData("eventBonusBoxSpawnTime", "0.5", 600f, true)]
    [InlineData("eventBonusBoxSpawnTime", "1", 1f, false)]
    [InlineData("eventBonusBoxActiveTime", "0", 300f, true)]
    [InlineData("eventBonusBoxActiveTime", "-1", 300f, true)]
    [InlineData("eventBonusBoxActiveTime", "45", 45f, false)]
    public void A_box_time_or_radius_out_of_range_is_ignored_and_logged(string field, string value, float kept, bool refused)
    {
        var logged = new List<string>();
        void Capture(Vantreo.Engine.LogType type, string message, string _) { if (type == Vantreo.Engine.LogType.Warning) logged.Add(message); }
        Vantreo.Engine.Log.MessageLogged += Capture;
        try
        {
            var target = new GameEventsManager();
            // The value goes in without quotes, so it is read as a number. The bonus in the same
            // JSON shows that one refused field does not stop the others.
            GameManager.OverwriteFromJson(target, "{ \"" + field + "\": " + value + ", \"eventBonusValue\": -70 }");
            var read = field switch
            {
                "eventBonusBoxRadius" => target.eventBonusBoxRadius,
                "eventBonusBoxSpawnTime" => target.eventBonusBoxSpawnTime,
                _ => target.eventBonusBoxActiveTime,
            };
            Assert.Equal(kept, read);
            // a percentage out of its cap still arrives: the cap holds it
            Assert.Equal(-70f, target.eventBonusValue);
            // The stored -70 stays as it came; the cap is applied when the getter reads it, which
            // gives 50.
            Assert.Equal(50f, target.GetActivitiesBonusPercent());
            // A refused value must log exactly one warning that names its field, and an accepted
            // one none.
            Assert.Equal(refused ? 1 : 0, logged.Count(m => m.Contains(field) && m.Contains("out of range")));
        }
        finally { Vantreo.Engine.Log.MessageLogged -= Capture; }
    }
}
