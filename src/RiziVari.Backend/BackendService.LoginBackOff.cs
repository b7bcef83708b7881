using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

// Guessing a password (at the e-mail login, or as the current one with a session): after a few failures in a row the
// account answers nothing until its wait is over, and each further failure doubles the wait. Unknown addresses count
// alike, so the answer never tells that an account exists.
public sealed partial class BackendService
{
    // A run of failures is forgotten after a quiet day.
    private static readonly TimeSpan LoginFailureMemory = TimeSpan.FromDays(1);

    private static string AddressAccount(string email) => "email:" + email.Trim().ToLowerInvariant();

    /// <summary>The refusal while the account waits, or null when it may try.</summary>
    private BackendError? BackingOff(Db db, string account)
    {
        var row = db.Single("SELECT failures, last_failure FROM login_failures WHERE account = @a",
            r => ((long Failures, long Last)?)(r.GetInt64(0), r.GetInt64(1)), ("@a", account));
        if (row is not { } f || f.Failures < options.LoginFailuresBeforeBackOff) return null;
        var until = Ticks.ToTime(f.Last) + BackOffAfter(f.Failures);
        if (until <= Now) return null;
        var minutes = Math.Max(1, (int)Math.Ceiling((until - Now).TotalMinutes));
        return new BackendError(ErrorCodes.LoginBackingOff,
            $"Too many failed attempts; try again in {minutes} minute{(minutes == 1 ? "" : "s")}.");
    }

    private TimeSpan BackOffAfter(long failures)
    {
        // In seconds as a double, so a long run of failures cannot overflow the wait.
        var seconds = options.LoginBackOff.TotalSeconds * Math.Pow(2, Math.Min(64, failures - options.LoginFailuresBeforeBackOff));
        return seconds < options.MaxLoginBackOff.TotalSeconds ? TimeSpan.FromSeconds(seconds) : options.MaxLoginBackOff;
    }

    private void RecordLoginFailure(string account) =>
        Transact(true, db =>
        {
            var now = Ticks.Of(Now);
            var forget = Ticks.Of(Now - LoginFailureMemory);
            db.Exec("DELETE FROM login_failures WHERE last_failure < @forget", ("@forget", forget));
            db.Exec("""
                INSERT INTO login_failures (account, failures, last_failure) VALUES (@a, 1, @now)
                ON CONFLICT(account) DO UPDATE SET failures = login_failures.failures + 1, last_failure = excluded.last_failure
                """, ("@a", account), ("@now", now));
            return Empty.Value;
        });

    private static void ClearLoginFailures(Db db, string account) =>
        db.Exec("DELETE FROM login_failures WHERE account = @a", ("@a", account));
}
