using System.Collections.Concurrent;

namespace Akuru.Server.Security;

/// <summary>
/// Holds sign-ins back after repeated failures, per account and per client address: a few wrong passwords cost
/// nothing, then each further failure doubles the wait before the next try, up to a cap. A held-back try is
/// answered at once, without hashing the password. Failures are forgotten after a quiet spell; a right password
/// clears its account's count, never its address's, so an attacker's own account cannot wipe their trail.
/// </summary>
public sealed class SignInGuard(TimeProvider clock, SignInGuard.Limits limits)
{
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

    // Accounts and addresses are counted apart, each in bounded memory: a flood of made-up addresses cannot push
    // the accounts out, nor the other way round.
    private readonly Counter accounts = new(limits.FreeAccountFailures, limits), addresses = new(limits.FreeAddressFailures, limits);

    /// <summary>How long the caller must still wait before this sign-in may be tried; zero when it may be tried now.</summary>
    public TimeSpan WaitBefore(string? account, System.Net.IPAddress? address)
    {
        var now = clock.GetUtcNow();
        var wait = addresses.WaitAt(AddressKey(address), now);
        return account == null ? wait : TimeSpan.FromTicks(Math.Max(wait.Ticks, accounts.WaitAt(account, now).Ticks));
    }

    public void Failed(string? account, System.Net.IPAddress? address)
    {
        var now = clock.GetUtcNow();
        if (account != null) accounts.Fail(account, now);
        addresses.Fail(AddressKey(address), now);
    }

    public void Succeeded(string account) => accounts.Clear(account);

    /// <summary>An IPv6 client holds a whole /64, so that is what counts as one address.</summary>
    private static string AddressKey(System.Net.IPAddress? address)
    {
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new System.Net.IPAddress(bytes) + "/64";
    }

    private sealed class Counter(int free, Limits limits)
    {
        private const int MostKeys = 100_000;
        private readonly ConcurrentDictionary<string, Entry> entries = new();

        private sealed record Entry(int Failures, DateTimeOffset LastFailure, DateTimeOffset HeldUntil);

        public TimeSpan WaitAt(string key, DateTimeOffset now) =>
            entries.TryGetValue(key, out var e) && e.HeldUntil > now ? e.HeldUntil - now : TimeSpan.Zero;

        public void Clear(string key) => entries.TryRemove(key, out _);

        public void Fail(string key, DateTimeOffset now)
        {
            if (entries.Count >= MostKeys && !entries.ContainsKey(key))
            {
                Sweep(now);
                // Still full of fresh failures: the newcomer goes uncounted rather than the memory growing.
                if (entries.Count >= MostKeys) return;
            }
            entries.AddOrUpdate(key, _ => Next(0, now), (_, e) => Next(now - e.LastFailure > limits.ForgetAfter ? 0 : e.Failures, now));
        }

        private Entry Next(int before, DateTimeOffset now)
        {
            var failures = before + 1;
            if (failures <= free) return new Entry(failures, now, now);
            var doublings = Math.Min(failures - free - 1, 20);
            var wait = TimeSpan.FromTicks(Math.Min(limits.LongestWait.Ticks, limits.FirstWait.Ticks << doublings));
            return new Entry(failures, now, now + wait);
        }

        private void Sweep(DateTimeOffset now)
        {
            foreach (var (key, e) in entries)
                if (now - e.LastFailure > limits.ForgetAfter && e.HeldUntil <= now) entries.TryRemove(key, out _);
        }
    }
}
