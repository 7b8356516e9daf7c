/*
 * Feeds PeriodRaisePolicy underruns by hand, each with its time in seconds and whether it was
 * heard, and checks the verdict and the period that comes out. The policy remembers earlier gaps
 * between calls, so each test builds its own and the order of calls matters.
 */
using PadDeck.Platform.Audio;
using Verdict = PadDeck.Platform.Audio.PeriodRaisePolicy.Verdict;

namespace PadDeck.Tests.Output;

public class PeriodRaisePolicyTests
{
    public enum Asked { ByItself, Chosen }

    // Underruns as (seconds, heard), at a period, and what the last of them leads to.
    public static TheoryData<string, Asked, int, (double, bool)[], Verdict, int> Cases => new()
    {
        { "one gap is heard once", Asked.ByItself, 128, [(10, true)], Verdict.Wait, 128 },
        { "gaps that keep coming", Asked.ByItself, 128, [(10, true), (14, true), (25, true)], Verdict.Raise, 512 },
        { "the same at the smallest period", Asked.ByItself, 32, [(1, true), (2, true), (3, true)], Verdict.Raise, 128 },
        { "too far apart to be the period's fault", Asked.ByItself, 128, [(10, true), (25, true), (31, true)], Verdict.Wait, 128 },
        { "one in silence counts for nothing", Asked.ByItself, 128, [(10, true), (11, false), (12, true)], Verdict.Wait, 128 },
        { "the player's period is kept", Asked.Chosen, 32, [(1, true), (2, true), (3, true)], Verdict.KeepChosen, 32 },
        { "the top of what is taken without asking", Asked.ByItself, 1024, [(1, true), (2, true), (3, true)], Verdict.AtTop, 1024 },
    };

    /// <summary>
    /// Three heard gaps spanning 15 s (10, 14, 25) raise the period, while three spanning 21 s (10,
    /// 25, 31) do not. Unless the verdict is Raise, the period comes back unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Underruns_raise_the_period_only_when_they_keep_coming_where_the_player_did_not_choose(
        string why, Asked asked, int period, (double, bool)[] underruns, Verdict last, int next)
    {
        var policy = new PeriodRaisePolicy { RaisesByItself = asked == Asked.ByItself };
        var verdict = Verdict.Wait;
        int raised = period;
        foreach (var (at, heard) in underruns)
        {
            // Checked before each further underrun, so every one but the last must have answered
            // Wait; a policy that decides too early fails here.
            Assert.True(verdict == Verdict.Wait, $"{why}: decided before the last underrun");
            verdict = policy.Underrun(at, heard, period, out raised);
        }
        Assert.Equal(last, verdict);
        Assert.Equal(next, raised);
    }

    [Fact]
    public void A_new_period_forgets_the_gaps_of_the_old_one()
    {
        var policy = new PeriodRaisePolicy();
        policy.Underrun(1, true, 128, out _);
        policy.Underrun(2, true, 128, out _);
        // Without this the gap at 3 s would be the third within 2 s and raise at once. After it,
        // three new gaps are needed, and 512 then goes to 1024, not 2048.
        policy.Reset();
        Assert.Equal(Verdict.Wait, policy.Underrun(3, true, 512, out _));
        Assert.Equal(Verdict.Wait, policy.Underrun(4, true, 512, out _));
        Assert.Equal(Verdict.Raise, policy.Underrun(5, true, 512, out int next));
        Assert.Equal(1024, next);
    }
}
