using System.Security.Cryptography;
using System.Text;
using Akuru.Server.Hosting;
using Akuru.Server.Storage;
using Dapper;

namespace Akuru.Server.Security;

/// <summary>
/// Holds sign-ins back after repeated failures. Three counts, kept in the database so every server of it sees
/// the same ones: per client address (every account it tried), per account from one address, and per account
/// from anywhere. A few wrong passwords cost nothing, then each further failure doubles the wait before the next
/// try, up to a cap. The address's and the account-from-this-address counts hold that address back; the
/// account-wide count holds back only the addresses that failed on that account, so guesses from elsewhere never
/// keep its owner out. A held-back try is answered at once, without hashing the password. Failures are forgotten
/// after a quiet spell; a right password clears its account's counts, never its address's, so an attacker's own
/// account cannot wipe their trail.
/// </summary>
public sealed class SignInGuard(Database db, TimeProvider clock, SignInGuard.Limits limits, ServerMetrics metrics)
{
    public SignInGuard(Database db, TimeProvider clock, ServerMetrics metrics) : this(db, clock, new Limits(), metrics) { }

    /// <summary>How long the caller must still wait before this sign-in may be tried; zero when it may be tried now.</summary>
    public async Task<TimeSpan> WaitBeforeAsync(string? account, System.Net.IPAddress? address)
    {
        var now = Now;
        var keys = Keys(account, address);
        IReadOnlyList<Count> rows;
        using (metrics.Database("sign_in_guard"))
        {
            await using var c = await db.OpenAsync();
            rows = (await c.QueryAsync<Count>(
                "SELECT guard_key AS Key, failures AS Failures, last_failure AS LastFailure, held_until AS HeldUntil FROM signin_failures WHERE guard_key IN (@Address, @Account, @Pair)",
                keys)).AsList();
        }
        long Held(string? key) => rows.FirstOrDefault(r => r.Key == key)?.HeldUntil ?? 0;
        var until = Math.Max(Held(keys.Address), Held(keys.Pair));
        // The account-wide wait is for addresses that have tried this account and failed, lately.
        if (rows.FirstOrDefault(r => r.Key == keys.Pair) is { } pair && now - pair.LastFailure <= (long)limits.ForgetAfter.TotalMilliseconds)
            until = Math.Max(until, Held(keys.Account));
        return until > now ? TimeSpan.FromMilliseconds(until - now) : TimeSpan.Zero;
    }

    public async Task FailedAsync(string? account, System.Net.IPAddress? address)
    {
        var now = Now;
        var keys = Keys(account, address);
        using (metrics.Database("sign_in_guard"))
        {
            await using var c = await db.OpenAsync();
            await CountAsync(c, keys.Address, limits.FreeAddressFailures, now);
            if (keys.Account != null) await CountAsync(c, keys.Account, limits.FreeAccountFailures, now);
            if (keys.Pair != null) await CountAsync(c, keys.Pair, limits.FreeAccountFailures, now);
            // Now and then the long-quiet counts go, so the table holds about an hour of failures.
            if (Random.Shared.Next(64) == 0)
                await c.ExecuteAsync("DELETE FROM signin_failures WHERE last_failure < @cutoff AND held_until <= @now",
                    new { cutoff = now - (long)limits.ForgetAfter.TotalMilliseconds, now });
        }
    }

    public async Task SucceededAsync(string account, System.Net.IPAddress? address)
    {
        var keys = Keys(account, address);
        using (metrics.Database("sign_in_guard"))
        {
            await using var c = await db.OpenAsync();
            await c.ExecuteAsync("DELETE FROM signin_failures WHERE guard_key IN (@Account, @Pair)", new { keys.Account, keys.Pair });
        }
    }

    /// <summary>
    /// One more failure of a key, counted in the database in one statement so that servers failing the same key at
    /// once each add theirs; then the wait that count earns, never shortening one already set.
    /// </summary>
    private async Task CountAsync(System.Data.Common.DbConnection c, string key, int free, long now)
    {
        var forget = (long)limits.ForgetAfter.TotalMilliseconds;
        var failures = await c.ExecuteScalarAsync<long>(
            """
            INSERT INTO signin_failures (guard_key, failures, last_failure, held_until) VALUES (@key, 1, @now, 0)
            ON CONFLICT (guard_key) DO UPDATE SET
                failures = CASE WHEN @now - signin_failures.last_failure > @forget THEN 1 ELSE signin_failures.failures + 1 END,
                last_failure = @now
            RETURNING failures
            """, new { key, now, forget });
        if (failures <= free) return;
        var doublings = (int)Math.Min(failures - free - 1, 20);
        var wait = Math.Min((long)limits.LongestWait.TotalMilliseconds, (long)limits.FirstWait.TotalMilliseconds << doublings);
        await c.ExecuteAsync("UPDATE signin_failures SET held_until = @until WHERE guard_key = @key AND held_until < @until", new { key, until = now + wait });
    }

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private sealed record GuardKeys(string Address, string? Account, string? Pair);

    private sealed class Count
    {
        public string Key { get; set; } = "";
        public long Failures { get; set; }
        public long LastFailure { get; set; }
        public long HeldUntil { get; set; }
    }

    /// <summary>The rows' keys: hashes, so the table names no e-mail address and no client address.</summary>
    private static GuardKeys Keys(string? account, System.Net.IPAddress? address)
    {
        // An IPv6 client holds a whole /64, so that is what counts as one address.
        var where = ClientAddress.Key(address);
        return new GuardKeys(Hash("address " + where), account == null ? null : Hash("account " + account), account == null ? null : Hash("pair " + account + " " + where));
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public sealed record Limits
    {
        /// <summary>Failures of one account before the waits begin.</summary>
        public int FreeAccountFailures { get; init; } = 5;
        /// <summary>Failures from one address before the waits begin: higher, as players behind one router share it.</summary>
        public int FreeAddressFailures { get; init; } = 20;
        public TimeSpan FirstWait { get; init; } = TimeSpan.FromSeconds(1);
        public TimeSpan LongestWait { get; init; } = TimeSpan.FromMinutes(15);
        /// <summary>A key with no failure for this long starts again from nothing.</summary>
        public TimeSpan ForgetAfter { get; init; } = TimeSpan.FromHours(1);
    }
}
