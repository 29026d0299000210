using System.Globalization;
using System.Text;
using DisasterDash.Game.Run.Bot;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;

namespace DisasterDash.Game.Tests.Run;

/// <summary>The bot plays a run by itself, and a seed replays the same run exactly.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class BotTests : IDisposable
{
    public BotTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void The_bot_presses_play_and_runs_jumping_gaps_and_hazards_on_its_own()
    {
        using var run = new RunScene(seed: 5, bot: true);
        var bot = (RunBot)run.Engine.InputSource!;
        run.Run(40f);
        Assert.Equal(1, bot.Runs);
        Assert.True(bot.HeldFrames > 60, $"{bot.HeldFrames} frames held");
        Assert.True(run.Manager.Distance > 300, $"distance {run.Manager.Distance}");
        Assert.True(run.Manager.HasStarted);
    }

    [Fact]
    public void The_same_seed_replays_the_same_run_and_another_seed_another()
    {
        string first = Fingerprint(7);
        string again = Fingerprint(7);
        string other = Fingerprint(8);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    private static string Fingerprint(int seed)
    {
        Globals.ResetForTests();
        var trace = new StringBuilder();
        using (var run = new RunScene(seed, bot: true))
        {
            for (int f = 0; f < 60 * 45; f++)
            {
                run.Engine.Step(RunScene.Frame);
                if (run.Runner.IsDestroyed)
                    run.Refind();
                if (f % 30 == 0)
                {
                    trace.Append(run.Runner.Transform.Position.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                        .Append(run.Manager.Distance).Append(' ').Append(run.Manager.coins).Append('\n');
                }
            }
        }
        Globals.ResetForTests();
        return trace.ToString();
    }
}
