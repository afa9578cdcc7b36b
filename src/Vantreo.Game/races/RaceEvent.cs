/*
 * Runs one race event from check-in to exit, with the game manager's currentRaceEvent pointing at
 * it meanwhile. CheckoutRace opens the preparation panel, which calls UpdateStuff to pick
 * opponents and then CalculateRewardAndTimeRequired. JoinRace resets the run and fills the grid,
 * EngageBots starts it, and OnFrame then moves currentCheckpoint forward until the last one starts
 * RaceDone. RaceDone stores the stars and pay for the results panel, and LeaveRace clears them and
 * undoes the setup. The flags accepted, raceHasStarted and raceHasFinished decide which part of
 * OnFrame runs.
 */
using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A race event at its place in the town: the entry checks, the opponents chosen by score, the targets and rewards,
/// the grid, the run from checkpoint to checkpoint with the places and the HUD text, and the result. The rules as
/// plain functions are in <see cref="RaceRules"/>.
/// </summary>
public class RaceEvent : GameComponent
{
    /// <summary>One opponent's standing in the current run.</summary>
    public sealed class Classament
    {
        public Transform? vehicle;
        /// <summary>
        /// Remaining distance, rewritten by OnFrame while the race runs; smaller means further
        /// ahead.
        /// </summary>
        public float distanceFormFinish;
    }

    /// <summary>
    /// Index of this event in the job manager's list for its activity. RaceDone uses it to store
    /// the stars and to tell whether a later event follows.
    /// </summary>
    public int id;
    public bool unlocked;
    /// <summary>Best result so far and the last run's result (0..3).</summary>
    public int stars, endStars;
    public Activities.EventActivity activity = Activities.EventActivity.Race;
    public SceneObject? raceTrack;
    /// <summary>The opponents of the current run.</summary>
    public List<RacingAIVehicle> botVehicles = new();
    /// <summary>
    /// Shared by the opponents' routes and the line drawer, so JoinRace copies it before adding a
    /// finish point.
    /// </summary>
    public readonly List<Vector3> botWaypoints = new();
    /// <summary>
    /// Matched by index: opponent i ends its route at entry i, and one without an entry stops at
    /// the last waypoint.
    /// </summary>
    public readonly List<Vector3> botFinishPoint = new();
    public readonly List<Transform> spawnPoints = new();
    public readonly List<Vector3> gpsPoints = new();
    public float totalTrackDistance;
    public readonly List<Checkpoint> checkpoints = new();

    /// <summary>Index of the checkpoint to pass next.</summary>
    public int currentCheckpoint;
    /// <summary>
    /// Counted from 1. It is the grid place before the start, the live standing during the run and
    /// the final place afterwards.
    /// </summary>
    public int playerPos = 1;
    /// <summary>
    /// Cleared on joining and leaving. The final place is this plus one, and it also goes into the
    /// star rating.
    /// </summary>
    public int botsFinishBeforePlayer;
    public int playerSpawnPoint;
    public float playerDistanceFromFinish;
    public float timeInRace;
    /// <summary>The player took the event on; true until it is left.</summary>
    public bool accepted;
    /// <summary>
    /// Both are false during the countdown, only the first is true during the run, and only the
    /// second after the finish. LeaveRace clears both.
    /// </summary>
    public bool raceHasStarted, raceHasFinished;
    /// <summary>
    /// The checkpoint now open to the player. It trails currentCheckpoint until the next frame,
    /// which lets OnFrame close the old one before opening the new one.
    /// </summary>
    Checkpoint? checkpoint;

    public int money3s, money2s, money1s, money0s;
    public float timeToBeatGold, timeToBeatSilver, timeToBeatBronze;
    /// <summary>
    /// Filled for drifting events only; other kinds set them to zero.
    /// </summary>
    public float driftScore3s, driftScore2s, driftScore1s, driftScore0s;
    /// <summary>Pay earned by the last run and its completion bonus.</summary>
    public float actualReward;
    public int bonus;

    public RaceEventTrigger? raceEventTrigger;
    /// <summary>
    /// One box serves the whole run: JoinRace adds it to the HUD, UpdateRaceUI changes its message
    /// and LeaveRace removes it.
    /// </summary>
    public readonly NotificationBox notificationBox = new();
    /// <summary>
    /// Runs parallel to botVehicles: ConfigCars adds to both together, and OnFrame pairs them by
    /// index.
    /// </summary>
    public readonly List<Classament> board = new();
    public RaceLineDrawer? lineDrawer;

    /// <summary>Number of checkpoints of the track.</summary>
    public virtual int CheckpointCount => checkpoints.Count;

    CarSystem? Car => Game?.car;

    protected override void OnCreate()
    {
        if (raceTrack != null && raceTrack.ActiveSelf) raceTrack.SetActive(false);
    }

    NotificationDialog? Dialog => Game?.uIManager?.notificationDialog;

    /// <summary>The action button's check-in (vehicle kind, drift upgrade, fuel), then the preparation panel.</summary>
    public virtual void CheckoutRace()
    {
        var gm = Game;
        var car = Car;
        if (gm == null || car == null) return;
        var allowed = car.vehicle.ActivityIsAllowed(activity);
        // Only drifting asks for an upgrade, and its level must be exactly 3. A vehicle of the
        // wrong kind fails here too, but the warning below is held back so it gets only the first
        // message.
        var prepared = activity != Activities.EventActivity.Drifting || (allowed && car.driftUpgrade == 3);
        // The tank must be more than a quarter full: 10 of 40 is refused, 11 of 40 passes. A
        // missing tank or zero capacity counts as too little and avoids dividing by zero.
        var fuel = car.fuel != null && car.fuel.capacity > 0f && car.fuel.amount / car.fuel.capacity > 0.25f;
        var d = Dialog;
        if (!allowed) d?.AddNotification("Warning", "Your vehicle isn't allowed at this event!", "Ok");
        if (allowed && !prepared)
            d?.AddNotification("Warning", "Your vehicle isn't prepared for this event, make sure to upgrade the vehicle.\nCome back when your vehicle has the drift upgrade full.", "Ok");
        if (!fuel)
            d?.AddNotification("Warning", "Your car has <b><color=#FF0000>too little fuel</b></color>, you need to <b><color=#FF0000>fill the fuel tank</b></color>!", "Ok");
        if (!allowed || !prepared || !fuel) return;
        // Must be set before the panel opens, because the panel reads currentRaceEvent to decide
        // what to show.
        gm.currentRaceEvent = this;
        gm.uIManager?.OpenEventPanel();
        car.SetState(VehicleState.Frezee);
    }

    /// <summary>Chooses the opponents (each time the preparation panel is filled).</summary>
    public virtual void UpdateStuff()
    {
        // Cleared first so that a kind without opponents doesn't keep those of an earlier opening.
        botVehicles.Clear();
        if (RaceRules.OpponentsFor(activity) > 0) ConfigCars();
    }

    /// <summary>Picks the opponents from the pool by their full-upgrade score around the player's car's.</summary>
    void ConfigCars()
    {
        var needed = RaceRules.OpponentsFor(activity);
        botVehicles.Clear();
        board.Clear();
        var gm = Game;
        var car = Car;
        var pool = gm?.botVehicles;
        if (car == null || pool == null) return;
        var full = car.GetFullUpgradeScore();
        var tolerance = RaceRules.Tolerance(full);
        // one score per model: every car of a model scores alike
        var byModel = new Dictionary<string, float>();
        var fits = new List<(BotVehicles.Slot slot, float score)>();
        foreach (var slot in pool.slots)
        {
            // Cars of the wrong kind and cars already in use are left out before scoring, so
            // Choose sees only candidates that can race.
            if (!AllowsKind(slot, activity)) continue;
            if (slot.built?.carSystem is { inUse: true }) continue;
            if (!byModel.TryGetValue(slot.definition.key, out var score))
            {
                score = pool.ScoreOf(slot, out _);
                byModel[slot.definition.key] = score;
            }
            // A score that isn't finite could not fall inside a band, and keeping it would stop
            // Choose from noticing that the pool is used up.
            if (float.IsFinite(score)) fits.Add((slot, score));
        }
        var chosen = Choose(fits, full, tolerance, needed, Runtime.Random.Range);
        if (chosen.Count < needed)
            Log.Warning($"Race '{Name}': only {chosen.Count} of {needed} opponents near score {full:0.0} in the pool; racing with those.");
        var upgrades = car.engineUpgrade + car.turboUpgrade + car.transmissionUpgrade + car.brakesUpgrade + car.suspensionUpgrade + car.handlingUpgrade + car.downforceUpgrade;
        // The pool was reached through the game manager, so gm can't be null at this point.
        var aggressiveness = RaceRules.Aggressiveness(gm!.tutorialManager?.doTutorial ?? false, full, upgrades);
        foreach (var slot in chosen)
        {
            // A slot may yield no car and is then skipped, so fewer opponents can race than were
            // chosen.
            var ai = pool.Get(slot);
            var c = ai?.carSystem;
            if (ai == null || c == null) continue;
            // Opponents were matched by their full-upgrade score, so they are raised to level 3
            // throughout before their own score is worked out.
            c.engineUpgrade = c.turboUpgrade = c.transmissionUpgrade = c.brakesUpgrade = c.suspensionUpgrade = c.handlingUpgrade = c.downforceUpgrade = c.nosUpgrade = 3;
            c.MarkAsAI();
            c.GetScoreForAI(3, 3, 3, 3, 3, 3, 3, 3);
            c.SetState(VehicleState.Frezee);
            ai.aggresivity = aggressiveness;
            botVehicles.Add(ai);
            board.Add(new Classament { vehicle = c.Transform });
        }
    }

    /// <summary>
    /// The definition's activities are bit flags; one shared bit with the event's kind is enough.
    /// </summary>
    static bool AllowsKind(BotVehicles.Slot slot, Activities.EventActivity kind) =>
        ((int)slot.definition.activities & (int)kind) != 0;

    /// <summary>
    /// The opponents: random picks among the cars within the score band; when the band holds too few it widens step
    /// by step (by the band's width again) until enough are found or the pool is used up, so a short pool never stalls.
    /// </summary>
    public static List<BotVehicles.Slot> Choose(List<(BotVehicles.Slot slot, float score)> candidates, float full, float tolerance, int needed,
        Func<int, int, int> random)
    {
        var chosen = new List<BotVehicles.Slot>();
        if (needed <= 0 || candidates.Count == 0) return chosen;
        // The step is at least 5, so the band still grows when the tolerance is zero. A tolerance
        // of 2 searches 2, 7, 12 and so on either side of the full score; a tolerance of 20
        // searches 20, 40, 60.
        var step = MathF.Max(tolerance, 5f);
        for (var band = tolerance; chosen.Count < needed; band += step)
        {
            // Cars already chosen are filtered out, so each wider band only offers new ones, and
            // nearer scores are used up first.
            var inBand = candidates.Where(c => !chosen.Contains(c.slot) && c.score >= full - band && c.score <= full + band).Select(c => c.slot).ToList();
            while (chosen.Count < needed && inBand.Count > 0)
            {
                // The random function must return an index below its second argument. Removing the
                // pick from the band prevents drawing it twice.
                var i = random(0, inBand.Count);
                chosen.Add(inBand[i]);
                inBand.RemoveAt(i);
            }
            if (chosen.Count >= needed || chosen.Count == candidates.Count) break;
            // Ends the search when the remaining candidates lie very far off. The result may then
            // be shorter than needed, and the caller must accept that.
            if (band > 1000f) break;
        }
        return chosen;
    }

    /// <summary>Works out the targets and rewards; returns the gold time in seconds.</summary>
    public virtual float CalculateRewardAndTimeRequired()
    {
        var car = Car;
        // The money follows the car's present score, while drift targets and gold time follow its
        // full-upgrade score. Without a car both are taken as zero.
        var full = car?.GetFullUpgradeScore() ?? 0f;
        (money3s, money2s, money1s, money0s) = RaceRules.Money(activity, car?.vehicle.score ?? 0f, totalTrackDistance);
        if (activity == Activities.EventActivity.Drifting)
            (driftScore3s, driftScore2s, driftScore1s, driftScore0s) = RaceRules.DriftTargets(full, checkpoints.Count, totalTrackDistance);
        else driftScore3s = driftScore2s = driftScore1s = driftScore0s = 0f;
        // The time is returned, not stored: the panel only displays it, and JoinRace keeps it in
        // timeToBeatGold.
        return RaceRules.GoldTime(activity, full, totalTrackDistance);
    }

    /// <summary>Joins the race behind the loading screen (the preparation panel's start).</summary>
    public virtual void JoinRace()
    {
        var gm = Game;
        var car = Car;
        // Nothing has been changed yet at this point, so a missing player or car leaves the event
        // as it was.
        if (gm?.player == null || car == null) return;
        gm.minimap?.CancelRoute();
        accepted = true;
        gm.player.action = Player.Action.Race;
        if (raceEventTrigger != null)
        {
            raceEventTrigger.accepted = true;
            raceEventTrigger.SceneObject.SetActive(false);
        }
        raceTrack?.SetActive(true);
        gm.trafficManager?.Despawn();

        for (var i = 0; i < botVehicles.Count; i++)
        {
            var ai = botVehicles[i];
            ai.SceneObject.SetActive(true);
            ai.carSystem?.carController?.engine.Start();
            ai.carSystem?.SetState(VehicleState.Frezee);
            // Each opponent gets its own copy; adding the finish point to the shared list would
            // lengthen the route of the others and the drawn line.
            var route = new List<Vector3>(botWaypoints);
            if (i < botFinishPoint.Count) route.Add(botFinishPoint[i]);
            ai.UpdateMap(route);
            ai.Enabled = true;
            if (ai.carSystem != null) gm.botVehicles?.SeatDriver(i, ai.carSystem);
        }

        // The event object is reused, so the run state is reset on every entry. Clearing
        // checkpoint makes OnFrame pick the first one again.
        raceHasStarted = false;
        raceHasFinished = false;
        timeInRace = 0f;
        currentCheckpoint = 0;
        botsFinishBeforePlayer = 0;
        checkpoint = null;
        // Worked out anew for the car as it is on joining, and before the silver and bronze times,
        // which are derived from it.
        timeToBeatGold = CalculateRewardAndTimeRequired();
        (timeToBeatSilver, timeToBeatBronze) = RaceRules.SlowerTimes(timeToBeatGold, totalTrackDistance);

        // The mode must be set before UpdateTuning so that the tuning can take it into account.
        // LeaveRace switches it back the same way.
        car.driftMode = activity == Activities.EventActivity.Drifting;
        car.UpdateTuning();
        gm.inputManager?.ResetSpeedLimiter();
        car.driftScore = 0f;
        gm.gameJobs?.Check();
        if (activity != Activities.EventActivity.DragRace) lineDrawer?.SetPath(botWaypoints);
        gm.minimap?.SetRaceLine(gpsPoints);
        // Pass marks left from an earlier run would make OnFrame skip ahead as soon as the race
        // starts.
        foreach (var c in checkpoints) { c.playerHasPass = false; c.CleanCPData(); }
        SetSpawnpoints();
        gm.inputManager?.CheckPlayerInput();
        gm.uIManager?.textManager?.AddText(notificationBox);
        car.vehicleDamage?.Repair();
    }

    void SetSpawnpoints()
    {
        var car = Car;
        if (car == null || spawnPoints.Count == 0) return;
        // The whole grid faces the way the first checkpoint does; without checkpoints the first
        // spawn point gives the heading.
        var heading = checkpoints.Count > 0 ? checkpoints[0].Transform.EulerAngles.Y : spawnPoints[0].EulerAngles.Y;
        void Put(CarSystem c, int slot)
        {
            // A slot past the end falls back to the last spawn point instead of failing.
            var p = spawnPoints[Math.Clamp(slot, 0, spawnPoints.Count - 1)];
            c.Teleport(p.Position + Vector3.UnitY * 0.3f, heading, null);
        }
        // With opponents the player shares the grid with them; alone, the player asks for slot 4,
        // clamped to the points there are.
        if (botVehicles.Count > 0)
        {
            if (activity == Activities.EventActivity.DragRace)
            {
                if (botVehicles[0].carSystem is { } bot) Put(bot, 0);
                playerSpawnPoint = 1;
            }
            else
            {
                // The upper bound is exclusive, so the last point is left out when there are
                // several. With five points the player draws 0 to 3; on 1, three opponents take 0,
                // 2 and 3.
                playerSpawnPoint = Runtime.Random.Range(0, Math.Max(spawnPoints.Count - 1, 1));
                var slot = 0;
                foreach (var ai in botVehicles)
                {
                    // Steps over the player's slot so that two cars aren't put on the same point.
                    if (slot == playerSpawnPoint) slot++;
                    if (ai.carSystem != null) Put(ai.carSystem, slot);
                    slot++;
                }
            }
            Put(car, playerSpawnPoint);
        }
        else Put(car, 4);
    }

    /// <summary>Sets the opponents off at the end of the countdown.</summary>
    public virtual void EngageBots()
    {
        foreach (var ai in botVehicles)
        {
            // Lifts the freeze that JoinRace put on the opponents. The player's car is not
            // released here.
            ai.carSystem?.SetState(VehicleState.None);
            ai.StartAhead();
        }
        // From the next OnFrame on, this lets the clock run and the checkpoints count.
        raceHasStarted = true;
    }

    protected override void OnFrame()
    {
        if (!accepted) return;
        var count = checkpoints.Count;
        if (count == 0) return;
        checkpoint ??= checkpoints[Math.Clamp(currentCheckpoint, 0, count - 1)];
        if (raceHasStarted && currentCheckpoint < count)
        {
            var next = checkpoints[currentCheckpoint];
            // The index moved on in an earlier frame, so the gate just passed is closed and locked
            // before the next one opens.
            if (checkpoint != next)
            {
                checkpoint.ChangeFlagsColor(Checkpoint.State.Close);
                checkpoint.locked = true;
            }
            checkpoint = next;
            checkpoint.ChangeFlagsColor(Checkpoint.State.Next);
            checkpoint.locked = false;
        }
        // Passing a gate only raises the index; the block above swaps the gate next frame, before
        // this test runs again. With three checkpoints the index goes 0, 1, 2 and finally 3.
        if (raceHasStarted && checkpoint.playerHasPass)
        {
            if (currentCheckpoint < count - 1) currentCheckpoint++;
            else
            {
                // An index equal to the count means the track is complete, and DistanceToFinish
                // then returns zero.
                currentCheckpoint = count;
                checkpoint.ChangeFlagsColor(Checkpoint.State.Close);
                checkpoint.locked = true;
                // Cleared at once so that this branch can't run again next frame and start
                // RaceDone twice.
                raceHasStarted = false;
                raceHasFinished = true;
                playerPos = botsFinishBeforePlayer + 1;
                StartRoutine(RaceDone());
            }
        }
        var car = Car;
        if (raceHasStarted)
        {
            timeInRace += Time.DeltaTime;
            if (car != null && currentCheckpoint < count && lineDrawer != null)
            {
                var cp = checkpoints[currentCheckpoint].Transform;
                lineDrawer.ComputeLine(cp, car.speed, Vector3.Distance(car.GetPositionInEvents(), cp.Position), car.GetPositionInEvents());
            }
        }
        var gm = Game;
        // Leaving here after the finish keeps the final place from being overwritten by the live
        // standing.
        if (gm?.player == null || gm.player.action != Player.Action.Race || raceHasFinished || car == null) return;
        UpdateRaceUI(timeInRace, playerPos, botVehicles.Count + 1, driftScore3s);
        if (botVehicles.Count == 0) return;
        playerDistanceFromFinish = DistanceToFinish(car.GetPositionInEvents(), currentCheckpoint);
        // Before the start the place shown is the grid slot counted from 1, so slot 2 shows as
        // third.
        if (!raceHasStarted) { playerPos = playerSpawnPoint + 1; return; }
        playerPos = 1;
        for (var i = 0; i < board.Count && i < botVehicles.Count; i++)
        {
            board[i].distanceFormFinish = CalcBotPos(botVehicles[i]);
            // Only a strictly shorter distance puts an opponent ahead; a tie goes to the player.
            if (board[i].distanceFormFinish < playerDistanceFromFinish) playerPos++;
        }
    }

    float DistanceToFinish(Vector3 from, int next)
    {
        var count = checkpoints.Count;
        if (next >= count) return 0f;
        // Straight line to the next checkpoint plus the straight legs after it. With 50 to
        // checkpoint 1 and 200 from there to the last, 2, the result is 250.
        var d = Vector3.Distance(from, checkpoints[next].Transform.Position);
        for (var i = next; i < count - 1; i++) d += Vector3.Distance(checkpoints[i].Transform.Position, checkpoints[i + 1].Transform.Position);
        return d;
    }

    /// <summary>An opponent's remaining distance; one that has finished counts as done (0), never as far again.</summary>
    float CalcBotPos(RacingAIVehicle ai)
    {
        // Zero keeps a finished opponent ahead of a player who still has distance left.
        if (ai.finished || ai.trackCp >= checkpoints.Count || ai.carSystem == null) return 0f;
        return DistanceToFinish(ai.carSystem.GetPositionInEvents(), ai.trackCp);
    }

    public void UpdateRaceUI(float time, int pos, int totalCars, float driftTarget) =>
        notificationBox.message = RaceRules.HudText(time, pos, totalCars, Car?.driftScore ?? 0f, driftTarget, Math.Min(currentCheckpoint, checkpoints.Count), checkpoints.Count);

    IEnumerator RaceDone()
    {
        var gm = Game;
        var car = Car;
        lineDrawer?.ClearAll();
        car?.SetState(VehicleState.BrakeOnly);
        var money = 0;
        // Rated before the wait below, from the values at the finish, so the delay doesn't affect
        // the result.
        endStars = RaceRules.Stars(activity, botsFinishBeforePlayer, timeInRace, timeToBeatGold, timeToBeatSilver, timeToBeatBronze,
            car?.driftScore ?? 0f, driftScore3s, driftScore2s, driftScore1s);
        // Zero stars still pays money0s. The amount is only stored here, in actualReward, and not
        // added to the player's money.
        money = endStars switch { 3 => money3s, 2 => money2s, 1 => money1s, _ => money0s };
        actualReward = money;
        var player = gm?.player;
        var list = gm?.gameJobs?.RaceList(activity);
        if (list != null)
        {
            var old = stars;
            // Only an improvement changes the saved best; a weaker run still reports its own
            // result through endStars.
            stars = Math.Max(stars, endStars);
            if (endStars == 3)
            {
                // Signals a new event on the first three-star result, unless this is the last in
                // its list. With id 1 of 4 and an old best of 2 it is set; a repeat win with an
                // old best of 3 isn't. The win counter below rises either way.
                if (old <= 2 && id < list.Count - 1 && gm!.uIManager != null) gm.uIManager.newEvent = true;
                if (player != null) AddWin(player, activity);
            }
            // Drift points are added whatever the stars, rounded down: 1250.8 adds 1250.
            if (activity == Activities.EventActivity.Drifting && player != null) player.driftingPoints += (int)MathF.Floor(car?.driftScore ?? 0f);
            if (id >= 0 && id < list.Count) list[id].stars = stars;
        }
        if (player != null) player.checkpoints += checkpoints.Count;
        bonus = RaceRules.Bonus(activity, actualReward, endStars);
        if (gm?.uIManager != null) gm.uIManager.hideMainCanvas = true;
        var wait = 2f;
        // Waits two seconds of frame time with the main canvas hidden, giving control back once
        // per frame, before the results panel opens.
        while (wait > 0f) { wait -= Time.DeltaTime; yield return null; }
        if (gm?.uIManager != null)
        {
            gm.uIManager.hideMainCanvas = false;
            gm.uIManager.OpenEventOverPanel();
        }
        if (endStars == 3) gm?.dailyRewards?.AddDailyMissionProgress(activity);
    }

    /// <summary>
    /// Kinds not listed here leave the win counters unchanged.
    /// </summary>
    static void AddWin(PlayerControlls p, Activities.EventActivity kind)
    {
        switch (kind)
        {
            case Activities.EventActivity.Race: p.race++; break;
            case Activities.EventActivity.DragRace: p.dragRace++; break;
            case Activities.EventActivity.TimeAttack: p.timeAttack++; break;
            case Activities.EventActivity.Rally: p.rally++; break;
            case Activities.EventActivity.OffRoadRace: p.offRoadRace++; break;
            case Activities.EventActivity.Drifting: p.drifting++; break;
        }
    }

    /// <summary>Resets the player's vehicle through the race (behind the loading screen).</summary>
    public virtual void ResetVehicle()
    {
        var car = Car;
        if (car == null || checkpoints.Count == 0) return;
        // Returns to the last checkpoint passed: with 3 as the next index it uses 2. Before the
        // first pass, -1 is clamped to 0, the first checkpoint. The clock and progress are
        // untouched.
        var cp = checkpoints[Math.Clamp(currentCheckpoint - 1, 0, checkpoints.Count - 1)].Transform;
        car.Teleport(cp.Position + Vector3.UnitY, cp.EulerAngles.Y, null);
    }

    /// <summary>Ends the race for good after the payout.</summary>
    public virtual void LeaveRace()
    {
        var gm = Game;
        gm?.uIManager?.textManager?.RemoveText(notificationBox);
        // With accepted false, OnFrame returns at once, so nothing below is undone by a later
        // frame.
        raceHasFinished = accepted = raceHasStarted = false;
        if (raceEventTrigger != null)
        {
            raceEventTrigger.accepted = false;
            raceEventTrigger.SceneObject.SetActive(false);
        }
        // Clears the result as well, so the stars and reward must have been read before this call.
        // The best result in stars stays.
        endStars = botsFinishBeforePlayer = 0;
        actualReward = 0f;
        timeInRace = 0f;
        raceTrack?.SetActive(false);
        lineDrawer?.ClearAll();
        gm?.minimap?.SetRaceLine(null);
        // The cars are stopped and hidden but stay in the list until the next UpdateStuff picks
        // new ones.
        foreach (var ai in botVehicles)
        {
            ai.carSystem?.carController?.engine.Stop();
            ai.SceneObject.SetActive(false);
        }
        if (botVehicles.Count > 0) gm?.botVehicles?.ReleaseDrivers();
        if (gm?.car != null)
        {
            gm.car.driftMode = false;
            gm.car.UpdateTuning();
        }
        // The preparation panel prefers a race event over a job, so a reference left here would
        // keep later jobs from showing.
        if (gm != null) gm.currentRaceEvent = null;
    }
}
