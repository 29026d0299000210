/*
 * Runs 60 trials that each save one to three runs over a network with random delays and faults,
 * kill the game partway, and start it again from the same device folder. Expected coins and bests
 * are tallied beside each save and compared with what the service holds after recovery. Bests and
 * an empty outbox are asserted inside every trial, while lost and doubled coins are only counted
 * there and asserted at the end, so the report of all the trials is written first.
 */
using System.Text;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Diagnostics;
using Xunit.Abstractions;
using static DisasterDash.Game.Tests.Cloud.OfflineRunTests;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>
/// The game killed at random moments of its saves — before a write leaves, while it is on its way, after the
/// service took it with its answer lost, or after the answer came; in some trials the service dies as well —
/// then started again from its files.
/// </summary>
[Collection(GlobalsCollection.Name)]
public sealed class KilledSaveTests(ITestOutputHelper output)
{
    private const int Trials = 60;

    private static readonly background[] Maps = [background.Farm, background.Factory, background.Rooftops];

    [Fact]
    public async Task AGameKilledAtRandomPointsOfItsSavesNeitherLosesNorDoublesARun()
    {
        int lost = 0, doubled = 0, runs = 0, arrivedUnanswered = 0, sentAgain = 0, waitingAtKill = 0;
        var report = new StringBuilder();
        for (int trial = 0; trial < Trials; trial++)
        {
            // A fixed seed per trial repeats the same sequence of draws, but the callers race for
            // them, so the timing still differs between runs.
            var random = new Random(7000 + trial);
            // Random is not thread-safe, and the network callbacks and the service kill task can
            // draw while the test itself does.
            var gate = new Lock();
            int Next(int min, int max)
            {
                lock (gate)
                    return random.Next(min, max);
            }

            await using CloudWorld world = await BootAsync();
            string uid = world.Uid;
            // The upper bound is exclusive, so the draws 0, 1 and 2 cover None, Refuse and
            // LoseAnswer.
            world.Network.Writes = () => (WriteFault)Next(0, 3);
            world.Network.Delay = () => TimeSpan.FromMilliseconds(Next(0, 6));
            // These start from the profile BootAsync seeds: 5000 coins and a best of 900 on the
            // farm.
            int expectedCoins = 5000;
            var expectedBests = new Dictionary<string, int>(StringComparer.Ordinal) { ["Farm"] = 900 };

            // In a third of the trials the service dies too, at a random moment of the saves.
            Task serviceKill = Next(0, 3) == 0
                ? Task.Run(async () =>
                {
                    await Task.Delay(Next(0, 12));
                    await world.StopServiceAsync();
                })
                : Task.CompletedTask;
            bool serviceKilled = !serviceKill.IsCompleted;
            int saves = Next(1, 4);
            for (int s = 0; s < saves; s++)
            {
                background map = Maps[Next(0, Maps.Length)];
                int score = Next(100, 1500), coins = Next(1, 60);
                Save(world, map, score, coins);
                expectedCoins += coins;
                string key = Catalogue.MapKey(map);
                // A map without a best counts as 0, and a lower score changes nothing: 400 on the
                // farm keeps 900.
                expectedBests[key] = Math.Max(expectedBests.GetValueOrDefault(key), score);
                // Zero to three frames with short pauses let a save get to a different point
                // before the next save or the kill.
                for (int frames = Next(0, 4); frames > 0; frames--)
                {
                    await Task.Delay(Next(0, 6));
                    world.Engine.Step(1f / 60f);
                }
            }
            await Task.Delay(Next(0, 8));
            world.KillGame();
            // The stop must have finished before the restart, or it could take down the restarted
            // service.
            await serviceKill;
            if (serviceKilled)
                await world.RestartServiceAsync();
            runs += saves;
            // Read before the device starts again, because recovery empties this file.
            var left = new RunOutbox(world.DeviceFolder);
            waitingAtKill += left.Entries.Count;

            using (LogCapture log = Log.Capture())
            {
                world.StartDevice();
                Assert.True(await world.ReadProfileAsync());
                // Each pass opens the outbox afresh from disk and plays one retry period; ten
                // periods is the limit, and the assertion below fails if runs still wait.
                for (int tries = 0; tries < 10 && new RunOutbox(world.DeviceFolder).Entries.Count > 0; tries++)
                    await world.PlayForAsync(FirebaseController.OutboxRetrySeconds);
                // These counts depend on the wording of the log messages; if the wording changes,
                // they drop to zero and the last assertion fails.
                arrivedUnanswered += log.Lines.Count(l => l.Message.Contains("had arrived", StringComparison.Ordinal));
                sentAgain += log.Lines.Count(l => l.Message.Contains("had not arrived", StringComparison.Ordinal));
            }

            int stored = world.Stored($"userInfo/{uid}/coins")!.GetValue<int>();
            // Coins show both errors: with 5030 expected, 5000 means a run was lost and 5060 that
            // one was applied twice. A trial adds at most one to either count.
            if (stored < expectedCoins)
                lost++;
            else if (stored > expectedCoins)
                doubled++;
            foreach ((string key, int best) in expectedBests)
                Assert.Equal(best, world.Stored($"userInfo/{uid}/MapsProgress/{key}")!.GetValue<int>());
            Assert.Empty(new RunOutbox(world.DeviceFolder).Entries);
            report.AppendLine($"trial {trial}: {saves} runs, service killed {serviceKilled}, {left.Entries.Count} waiting at the kill, write recorded {left.Attempt is not null}, coins {stored} of {expectedCoins}");
        }

        output.WriteLine(report.ToString());
        output.WriteLine($"{Trials} trials, {runs} runs: {lost} lost, {doubled} doubled; at the kills {waitingAtKill} runs were waiting; "
            + $"{arrivedUnanswered} unanswered writes had arrived, {sentAgain} had not");
        Assert.Equal((0, 0), (lost, doubled));
        // The trials reached both outcomes of a write whose answer never came.
        Assert.True(arrivedUnanswered > 0 && sentAgain > 0, report.ToString());
    }
}
