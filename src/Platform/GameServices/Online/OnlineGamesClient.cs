using System.Collections.Concurrent;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Skitter.Platform.GameServices;

/// <summary>
/// The games service on a leaderboard server. Every call returns at once: its network work runs on
/// one background worker, in the order the calls were made, and its answer waits in a queue until
/// the main loop's <see cref="DeliverAnswers"/> runs it on the main thread. Score and achievement
/// reports are written to an outbox in the data folder by the call itself, on the caller's thread,
/// and are on disk when it returns, signed in or not; the worker sends them in order once signed in,
/// and those the server cannot take now (offline, busy) stay and go later, in this run or the next.
/// Each carries an id the server recognises, so one that was resent after a lost answer still
/// counts once. A sign-in that could not reach the server is tried again, less and less often.
/// A report's answer is true once the report is kept for the server, false when it could not be kept.
/// </summary>
public sealed class OnlineGamesClient : IGamesClient
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2), LastRetry = TimeSpan.FromMinutes(1);

    private readonly Uri server;
    private readonly string folder;
    private readonly HttpMessageHandler handler;
    private readonly Func<DateTime> clock;
    private readonly Channel<(Func<Task> job, Action fail)> work =
        Channel.CreateUnbounded<(Func<Task>, Action)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentQueue<Action> answers = new();
    private readonly CancellationTokenSource stopping = new();
    private Task worker;

    // Main-thread view, changed only by delivered answers.
    private bool signedIn;
    private string playerName;

    // The outbox, used from the caller's thread (to keep a report) and from the worker's (to send
    // and remove it), one at a time; opened by whichever needs it first.
    private readonly object storeGate = new();
    private OnlineStore store;
    private bool storeUnusable;

    // The worker's own.
    private LeaderboardApi api;
    private OnlineStore.Account account;
    private bool unsent;
    private TimeSpan retryAfter = FirstRetry;
    // When the kept reports are tried again: a fixed moment, so calls coming in meanwhile do not put it off.
    private DateTime retryAt;
    // A sign-in that could not reach the server, and when it is tried again.
    private bool signInWanted;
    private TimeSpan signInAfter = FirstRetry;
    private DateTime signInAt;

    public OnlineGamesClient(Uri server, string folder, HttpMessageHandler handler = null, Func<DateTime> clock = null)
    {
        this.server = server;
        this.folder = folder;
        this.handler = handler;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public string Description => server.ToString();
    public bool IsSignedIn => signedIn;
    public string PlayerName => playerName ?? PlayerNameRule.FromAnything(Environment.UserName);
    public bool HasPeriods => true;
    public bool VerifiesRounds => true;

    public string ReplayAddress(ScoreEntry entry) =>
        entry?.RoundId == null ? null : new Uri(server.AbsoluteUri.TrimEnd('/') + "/v1/rounds/" + Uri.EscapeDataString(entry.RoundId) + "/replay").AbsoluteUri;

    /// <summary>How long the client asks after a round being checked before it gives up asking (the round stays on the server).</summary>
    public static readonly TimeSpan CheckPatience = TimeSpan.FromMinutes(3);

    // Rounds of this run whose sender waits to hear how their check went, by submission id.
    private readonly ConcurrentDictionary<string, Action<RoundCheck>> checks = new();

    /// <summary>Reports kept and not yet accepted by the server (for tests and diagnostics; asks the worker).</summary>
    public void CountUnsent(Action<int> done) => Do(() => Answer(() => done(WithStore(s => s.Pending().Count, 0))), () => done(0));

    public void Activate()
    {
        if (worker != null) return;
        worker = Task.Run(Run);
    }

    public void SignIn(Action<bool> done) => Do(async () =>
    {
        bool ok = await TrySignIn();
        if (!ok && account == null) ScheduleSignIn();
        Answer(() => done?.Invoke(ok));
        // Signed in: whatever was kept from before goes now.
        if (ok) await Flush();
    }, () => done?.Invoke(false));

    public void ReportScore(long score, string leaderboardId, Action<bool> done, double roundSeconds = 0) =>
        Report("score", leaderboardId, score, roundSeconds, done, score >= 0 && !string.IsNullOrEmpty(leaderboardId));

    // Kept on the caller's thread too, with its replay, so a round finished just before the game
    // quits is on disk already.
    public void ReportRound(long score, string leaderboardId, double roundSeconds, string replay, Action<bool> done, Action<RoundCheck> check)
    {
        bool valid = score >= 0 && !string.IsNullOrEmpty(leaderboardId) && !string.IsNullOrEmpty(replay);
        string submission = valid ? WithStore(s => s.AddRound(leaderboardId, score, roundSeconds, ReplayPacking.Pack(replay), clock()), null) : null;
        bool kept = submission != null;
        if (kept && check != null) checks[submission] = check;
        Answer(() =>
        {
            done?.Invoke(kept);
            check?.Invoke(kept ? new RoundCheck(RoundCheckState.Kept) : new RoundCheck(RoundCheckState.Refused, 0, "the round could not be kept for the server"));
        });
        if (kept) Do(Flush, null);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done) =>
        Report("progress", achievementId, percent, 0, done, double.IsFinite(percent) && !string.IsNullOrEmpty(achievementId));

    // Kept here, on the caller's thread, before anything is sent: a round finished just before the
    // game quits (or is killed) is on disk already, whatever the worker is busy with.
    private void Report(string kind, string target, double value, double seconds, Action<bool> done, bool valid)
    {
        if (kind == "progress") value = valid ? Math.Clamp(value, 0, 100) : 0;
        bool kept = valid && WithStore(s =>
        {
            // An achievement this server has already confirmed is not sent again at every start.
            if (kind == "progress" && value >= 100 && s.IsCompleted(target)) return true;
            s.Add(kind, target, value, seconds, clock());
            return true;
        }, false);
        Answer(() => done?.Invoke(kept));
        if (kept) Do(Flush, null);
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done) => Do(async () =>
    {
        var list = new List<AchievementProgress>();
        if (account != null)
        {
            var a = await api.Achievements(account.Token);
            if (a.Ok && a.Body.ValueKind == JsonValueKind.Object)
                foreach (var e in a.Body.GetProperty("achievements").EnumerateArray())
                    list.Add(new AchievementProgress(e.GetProperty("id").GetString(), e.GetProperty("percent").GetDouble(),
                        e.TryGetProperty("completedAt", out var at) ? FromUnixMs(at.GetInt64()) : null));
            WithStore(s =>
            {
                foreach (var done in list) if (done.Completed) s.MarkCompleted(done.Id);
                // What is kept to send counts already: the player made it.
                foreach (var r in s.Pending())
                    if (r.Kind == "progress" && !list.Exists(x => x.Id == r.Target && x.Percent >= r.Value))
                    {
                        list.RemoveAll(x => x.Id == r.Target);
                        list.Add(new AchievementProgress(r.Target, r.Value, r.Value >= 100 ? r.Made : null));
                    }
                return true;
            }, false);
        }
        Answer(() => done?.Invoke(list));
    }, () => done?.Invoke(Array.Empty<AchievementProgress>()));

    public void LoadScores(string leaderboardId, ScorePeriod period, int top, Action<LeaderboardPage> done) => Do(async () =>
    {
        var a = await api.Board(account?.Token, leaderboardId, period, Math.Clamp(top, 1, 100));
        LeaderboardPage page;
        try { page = a.Ok ? ReadPage(a.Body, period) : LeaderboardPage.Failed(period); }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException) { page = LeaderboardPage.Failed(period); }
        Answer(() => done?.Invoke(page));
    }, () => done?.Invoke(LeaderboardPage.Failed(period)));

    public void Rename(string name, Action<bool> done) => Do(async () =>
    {
        string clean = PlayerNameRule.Clean(name);
        bool ok = false;
        if (clean != null && account != null)
        {
            var a = await api.Rename(account.Token, clean);
            if (a.Ok)
            {
                account = account with { Name = clean };
                WithStore(s => { s.SaveAccount(account); return true; }, false);
                ok = true;
            }
        }
        Answer(() =>
        {
            if (ok) playerName = clean;
            done?.Invoke(ok);
        });
    }, () => done?.Invoke(false));

    public void DeliverAnswers()
    {
        while (answers.TryDequeue(out var answer)) answer();
    }

    public void Dispose()
    {
        work.Writer.TryComplete();
        // A moment for the reports under way to reach the server; what is left is on disk for next time.
        if (worker != null && !worker.Wait(TimeSpan.FromSeconds(3)))
        {
            stopping.Cancel();
            worker.Wait(TimeSpan.FromSeconds(1));
        }
        lock (storeGate)
        {
            store?.Dispose();
            store = null;
            storeUnusable = true;
        }
        signedIn = false;
    }

    // ---- the outbox -------------------------------------------------------------------

    private T WithStore<T>(Func<OnlineStore, T> use, T unusable)
    {
        lock (storeGate)
        {
            if (store == null && !storeUnusable)
            {
                try { store = new OnlineStore(folder, server.ToString()); }
                catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
                {
                    storeUnusable = true;
                    Answer(() => Log.Warning($"games: the online outbox in '{folder}' cannot be used ({ex.Message}); the server is not used in this run"));
                }
            }
            if (store == null) return unusable;
            try { return use(store); }
            catch (SqliteException ex)
            {
                Answer(() => Log.Warning("games: the online outbox: " + ex.Message));
                return unusable;
            }
        }
    }

    // ---- the worker ---------------------------------------------------------------------

    private void Do(Func<Task> job, Action fail)
    {
        if (!work.Writer.TryWrite((job, fail)) && fail != null) Answer(fail);
    }

    private void Do(Action job, Action fail) => Do(() => { job(); return Task.CompletedTask; }, fail);

    private void Answer(Action answer) => answers.Enqueue(answer);

    private async Task Run()
    {
        api = new LeaderboardApi(server, handler);
        account = WithStore(s => s.LoadAccount(), null);
        if (!WithStore(_ => true, false))
        {
            DrainRefusing();
            return;
        }
        string name = account?.Name;
        if (name != null) Answer(() => playerName = name);
        try
        {
            while (true)
            {
                while (work.Reader.TryRead(out var item)) await Guarded(item.job);
                var more = work.Reader.WaitToReadAsync(stopping.Token).AsTask();
                var wake = NextWake();
                if (wake != null)
                {
                    var wait = wake.Value - DateTime.UtcNow;
                    var first = wait <= TimeSpan.Zero ? null : await Task.WhenAny(more, Task.Delay(wait, stopping.Token));
                    if (first != more)
                    {
                        await Guarded(Retry);
                        continue;
                    }
                }
                if (!await more) break;
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            api.Dispose();
        }
    }

    private DateTime? NextWake()
    {
        DateTime? at = null;
        if (signInWanted) at = signInAt;
        if (unsent && account != null && (at == null || retryAt < at)) at = retryAt;
        return at;
    }

    // What is due: the sign-in that failed, then the kept reports.
    private async Task Retry()
    {
        var now = DateTime.UtcNow;
        if (signInWanted && now >= signInAt)
        {
            if (await TrySignIn()) await Flush();
            else ScheduleSignIn();
        }
        else if (unsent && account != null && now >= retryAt) await Flush();
    }

    private async Task<bool> TrySignIn()
    {
        if (account == null)
        {
            var a = await api.Register(PlayerName);
            if (a.Ok && a.Body.ValueKind == JsonValueKind.Object)
            {
                account = new OnlineStore.Account(a.Body.GetProperty("playerId").GetString(), a.Body.GetProperty("token").GetString(), a.Body.GetProperty("name").GetString());
                WithStore(s => { s.SaveAccount(account); return true; }, false);
            }
        }
        var got = account;
        if (got == null) return false;
        signInWanted = false;
        signInAfter = FirstRetry;
        Answer(() => { signedIn = true; playerName = got.Name; });
        return true;
    }

    private void ScheduleSignIn()
    {
        signInWanted = true;
        signInAt = DateTime.UtcNow + signInAfter;
        signInAfter = signInAfter < LastRetry ? signInAfter * 2 : LastRetry;
    }

    // A worker that cannot keep anything answers every call as failed: a sign-in or a board screen
    // waiting on an answer gets one.
    private void DrainRefusing()
    {
        _ = Task.Run(async () =>
        {
            while (await work.Reader.WaitToReadAsync())
                while (work.Reader.TryRead(out var item))
                    if (item.fail != null) Answer(item.fail);
        });
    }

    private async Task Guarded(Func<Task> job)
    {
        try { await job(); }
        catch (Exception ex) when (ex is SqliteException or IOException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Answer(() => Log.Warning("games: " + ex.Message));
        }
    }

    /// <summary>Sends the kept reports in order; stops at the first the server cannot take now, to try again later.</summary>
    private async Task Flush()
    {
        unsent = false;
        if (account == null) return;
        foreach (var r in WithStore(s => s.Pending(), new List<OnlineStore.Report>()))
        {
            var a = await Send(r);
            if (a.Reached && a.Status == System.Net.HttpStatusCode.Unauthorized && await Reregister()) a = await Send(r);
            if (a.Retry || (a.Reached && a.Status == System.Net.HttpStatusCode.Unauthorized))
            {
                unsent = true;
                retryAt = DateTime.UtcNow + retryAfter;
                retryAfter = retryAfter < LastRetry ? retryAfter * 2 : LastRetry;
                return;
            }
            if (!a.Ok)
            {
                var status = a.Status;
                Answer(() => Log.Warning($"games: the server refused a {r.Kind} report ({(int)status}); it is dropped"));
            }
            if (r.Kind == "round") Follow(r.SubmissionId, a);
            WithStore(s =>
            {
                if (a.Ok && r.Kind == "progress" && r.Value >= 100) s.MarkCompleted(r.Target);
                s.Remove(r.Seq);
                return true;
            }, false);
        }
        retryAfter = FirstRetry;
    }

    private Task<LeaderboardApi.Answer> Send(OnlineStore.Report r) => r.Kind switch
    {
        "score" => api.Submit(account.Token, r.Target, (long)r.Value, r.Seconds, r.SubmissionId),
        "round" => WithStore(s => s.ReplayOf(r.SubmissionId), null) is { } replay
            ? api.SubmitRound(account.Token, r.Target, (long)r.Value, r.SubmissionId, replay)
            : Task.FromResult(new LeaderboardApi.Answer(System.Net.HttpStatusCode.BadRequest, default, true)),
        _ => api.Progress(account.Token, r.Target, r.Value),
    };

    /// <summary>
    /// A round the server took is being played back there: its sender, if it waits in this run, hears
    /// "checking" and then the answer, asked for on a loop of its own (the worker goes on meanwhile).
    /// A round the server refused outright hears why.
    /// </summary>
    private void Follow(string submission, LeaderboardApi.Answer sent)
    {
        if (!checks.TryRemove(submission, out var check)) return;
        if (!sent.Ok)
        {
            var refused = ReadCheck(sent.Body) ?? new RoundCheck(RoundCheckState.Refused, 0, $"the server answered {(int)sent.Status}");
            Answer(() => check(refused with { State = RoundCheckState.Refused }));
            return;
        }
        var first = ReadCheck(sent.Body) ?? new RoundCheck(RoundCheckState.Checking);
        Answer(() => check(first));
        if (first.State != RoundCheckState.Checking || !sent.Body.TryGetProperty("id", out var idValue)) return;
        string id = idValue.GetString(), token = account.Token;
        var ask = api;
        _ = Task.Run(async () =>
        {
            var until = DateTime.UtcNow + CheckPatience;
            var pause = TimeSpan.FromMilliseconds(250);
            try
            {
                while (DateTime.UtcNow < until)
                {
                    await Task.Delay(pause, stopping.Token);
                    if (pause < TimeSpan.FromSeconds(3)) pause *= 2;
                    var a = await ask.RoundStatus(token, id);
                    if (!a.Ok || ReadCheck(a.Body) is not { } now || now.State == RoundCheckState.Checking) continue;
                    Answer(() => check(now));
                    return;
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException) { }
        });
    }

    /// <summary>A round's state as the server words it: {"status":"checking|verified|refused","score","reason","detail"}, or an error body.</summary>
    private static RoundCheck ReadCheck(JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object) return null;
        string Text(string name) => body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        long score = body.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetInt64() : 0;
        return Text("status") switch
        {
            "checking" => new RoundCheck(RoundCheckState.Checking),
            "verified" => new RoundCheck(RoundCheckState.Verified, score),
            "refused" => new RoundCheck(RoundCheckState.Refused, 0, Text("detail") ?? Text("reason")),
            _ => Text("error") is { } error ? new RoundCheck(RoundCheckState.Refused, 0, Text("detail") ?? error) : null,
        };
    }

    // The server no longer knows this device (its database was reset): register again under the same name.
    private async Task<bool> Reregister()
    {
        var a = await api.Register(account.Name);
        if (!a.Ok || a.Body.ValueKind != JsonValueKind.Object) return false;
        account = new OnlineStore.Account(a.Body.GetProperty("playerId").GetString(), a.Body.GetProperty("token").GetString(), account.Name);
        WithStore(s => { s.SaveAccount(account); return true; }, false);
        return true;
    }

    private static DateTime FromUnixMs(long ms) => DateTime.UnixEpoch.AddMilliseconds(ms);

    private static LeaderboardPage ReadPage(JsonElement body, ScorePeriod period)
    {
        static List<ScoreEntry> Rows(JsonElement list)
        {
            var rows = new List<ScoreEntry>();
            foreach (var e in list.EnumerateArray()) rows.Add(Row(e));
            return rows;
        }
        static ScoreEntry Row(JsonElement e) => new((int)e.GetProperty("rank").GetInt64(), e.GetProperty("name").GetString(),
            e.GetProperty("score").GetInt64(), FromUnixMs(e.GetProperty("at").GetInt64()), e.GetProperty("you").GetBoolean(),
            e.TryGetProperty("round", out var round) && round.ValueKind == JsonValueKind.String ? round.GetString() : null);
        return new LeaderboardPage
        {
            Period = period,
            Total = (int)body.GetProperty("total").GetInt64(),
            Top = Rows(body.GetProperty("top")),
            Around = Rows(body.GetProperty("around")),
            PlayerBest = body.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object ? Row(p) : null,
        };
    }
}
