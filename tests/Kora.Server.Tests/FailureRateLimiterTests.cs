/*
 * Checks that FailureRateLimiter blocks a key after too many recent failures and later forgets it.
 * ManualClock replaces real waiting, so the order of failures and advances decides each result.
 */
using Kora.Server.Security;

namespace Kora.Server.Tests;

public sealed class FailureRateLimiterTests
{
    [Fact]
    public void Blocks_at_the_limit_and_frees_as_failures_leave_the_window()
    {
        var clock = new ManualClock();
        var limiter = new FailureRateLimiter(3, TimeSpan.FromMinutes(5), clock);
        limiter.RecordFailure("k");
        clock.Advance(TimeSpan.FromMinutes(2));
        limiter.RecordFailure("K"); // keys ignore case, like e-mails
        limiter.RecordFailure("k");
        Assert.True(limiter.IsBlocked("k"));
        Assert.False(limiter.IsBlocked("other"));
        clock.Advance(TimeSpan.FromMinutes(3)); // the first failure leaves the window
        // At minute 5 the first failure is exactly as old as the window and no longer counts. The
        // two from minute 2 remain, below the limit of 3.
        Assert.False(limiter.IsBlocked("k"));
    }

    [Fact]
    public void Old_keys_are_forgotten_so_guessing_many_emails_does_not_grow_memory()
    {
        var clock = new ManualClock();
        var limiter = new FailureRateLimiter(3, TimeSpan.FromMinutes(5), clock);
        for (var i = 0; i < 10_001; i++) limiter.RecordFailure($"guess{i}@example.org");
        Assert.False(limiter.IsBlocked("never-seen"));
        // Six minutes outlast the five minute window, so the 10,001 guesses have expired and only
        // the two late keys may still be tracked.
        clock.Advance(TimeSpan.FromMinutes(6));
        limiter.RecordFailure("late@example.org");
        limiter.RecordFailure("late2@example.org");
        Assert.True(limiter.TrackedKeys <= 2);
    }
}
