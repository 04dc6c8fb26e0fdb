/*
 * Checks the web request pipeline from queueing to callbacks against a loopback server, then the
 * network managers without a runtime and the logic classes on their own. In the pipeline tests a
 * message waits in the dispatcher's request queue, goes out when the one before it is done, and
 * its reply is split into parts whose first one is the code. The tests pump the game until the
 * expected callback text shows up in a list, then compare texts, queues and log lines. Callbacks
 * have to be swapped in before the game is pumped, while the message is still queued.
 */
using Hearth;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Time.Testing;
using VornNet;

namespace Game.Tests.Net;

/// <summary>
/// xUnit builds a new instance for each test case, so the world, the server, the clock and the
/// recorded calls start afresh every time.
/// </summary>
public sealed class HTTPPipelineTests : IAsyncLifetime
{
    private readonly NetWorld _net = new(ws: false, http: true);
    private LoopbackServer _server = null!;
    /// <summary>
    /// Callback texts in the order they ran; tests compare this order as well as the content.
    /// </summary>
    private readonly List<string> _calls = new();
    // The time-outs run on this clock: only a test that wants one to fire moves it.
    private readonly FakeTimeProvider _time = new();

    public async Task InitializeAsync()
    {
        // The server has to be up first, because the settings passed to the world take their
        // address from it.
        _server = await LoopbackServer.StartAsync();
        _net.Start(new NetSettings { VersionUrl = _server.VersionUrl, Time = _time }, _server);
    }

    public async Task DisposeAsync() => await _net.DisposeAsync();

    private HeadlessHost Host => _net.Host;

    private HTTPDispatcher Dispatcher => HTTPMngr.Instance!.dispatcher!;

    /// <summary>Queues a version check and records every callback it makes, the logic one included.</summary>
    private HTTPMsgBase QueueVersion(string tag = "")
    {
        HTTPMngr.Instance!.SendRequest(HTTPKey.VERSION, Array.Empty<object>());
        // The message just sent is the last in the queue only until the game is pumped, so it is
        // fetched at once.
        var msg = Dispatcher.queueRequest.Last();
        var logic = msg.callbackLogic!;
        msg.callbackModel = parts => _calls.Add($"{tag}model {string.Join(",", parts)}");
        msg.callbackUI = (code, text) => _calls.Add($"{tag}ui {code} '{text}'");
        // The original logic callback still runs after the recording, since it writes the failure
        // line that some tests look for in the log.
        msg.callbackLogic = (code, text) => { _calls.Add($"{tag}logic {code} '{text}'"); logic(code, text); };
        return msg;
    }

    /// <summary>
    /// True as soon as the condition holds, false if the budget runs out first. Tests also use the
    /// false result, with a short budget, to show that something does not happen.
    /// </summary>
    private bool Run(Func<bool> condition, int budgetMs = 60_000) => _net.Run(condition, budgetMs);

    private static Func<HttpContext, Task> Reply(int status, string body) => async ctx =>
    {
        ctx.Response.StatusCode = status;
        await ctx.Response.WriteAsync(body);
    };

    /// <summary>
    /// Code 0 calls model, ui and logic in that order; any other outcome calls logic alone. Model
    /// gets every part, the other two only the second: 0|a\|b|c gives model 0, a|b and c, but ui
    /// and logic just a|b. An empty body, a code that is no number, or status 500 becomes -1 with
    /// empty text, even when the failed body itself starts with 0.
    /// </summary>
    [Theory]
    [InlineData(200, "0|abc", "model 0,abc;ui 0 'abc';logic 0 'abc'")]
    [InlineData(200, "0", "model 0;ui 0 '';logic 0 ''")]
    [InlineData(200, "0\r\n1.2.3\r\n", "model 0,1.2.3;ui 0 '1.2.3';logic 0 '1.2.3'")]
    [InlineData(200, "0|tab\\there", "model 0,tab\there;ui 0 'tab\there';logic 0 'tab\there'")]
    [InlineData(200, "0|a\\|b|c", "model 0,a|b,c;ui 0 'a|b';logic 0 'a|b'")]
    [InlineData(200, "0|two\\nlines\\\\|x", "model 0,two\nlines\\,x;ui 0 'two\nlines\\';logic 0 'two\nlines\\'")]
    [InlineData(200, "5|bad", "logic 5 'bad'")]
    [InlineData(200, "", "logic -1 ''")]
    [InlineData(200, "ok|1.2.3", "logic -1 ''")]
    [InlineData(500, "0|server broke", "logic -1 ''")]
    public void Replies_reach_the_callbacks_by_their_code(int status, string body, string expected)
    {
        _server.Version = Reply(status, body);
        QueueVersion();
        Assert.True(Run(() => _calls.Any(c => c.Contains("logic", StringComparison.Ordinal))));
        Assert.Equal(expected, string.Join(";", _calls));
        // Success is the only case whose expected text starts with the model call, so this tells
        // both kinds apart, and the failure line must be logged for exactly the failed ones.
        bool failed = !expected.StartsWith("model", StringComparison.Ordinal);
        Assert.Equal(failed, NetPump.Logged(Host, "[NetHTTPLogicBase.Callback [code, msg]]"));
        if (status == 500) Assert.True(NetPump.Logged(Host, "[HTTPHandler Recv Data From Server][VERSION]"));
    }

    /// <summary>
    /// Request a hangs on the server until it is given up, while b waits behind it. The expected
    /// list shows that a gets only its logic call, with -2 and empty text, and that b then runs its
    /// full set of callbacks.
    /// </summary>
    [Fact]
    public void A_time_out_gives_minus_two_and_the_next_request_still_goes()
    {
        int hits = 0;
        _server.Version = async ctx =>
        {
            // Handlers run on the server's threads, hence the interlocked count. The empty
            // continuation swallows the cancellation when the client hangs up.
            if (Interlocked.Increment(ref hits) == 1)
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
            else
                await ctx.Response.WriteAsync("0|1.0");
        };
        QueueVersion("a ");
        QueueVersion("b ");
        // The clock may move only once the first request has reached the server; moved earlier,
        // the advance could fall before the time-out began to count.
        Assert.True(Run(() => Volatile.Read(ref hits) == 1));
        // A moment short of the time-out the call still waits; the moment itself gives up on it.
        _time.Advance(NetSettings.Current.HTTPRequestTimeout - TimeSpan.FromMilliseconds(1));
        Assert.False(Run(() => _calls.Count > 0, 150), "gave up before the time-out");
        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(Run(() => _calls.Count(c => c.Contains("logic", StringComparison.Ordinal)) == 2));
        Assert.Equal(new[] { "a logic -2 ''", "b model 0,1.0", "b ui 0 '1.0'", "b logic 0 '1.0'" }, _calls);
        Assert.True(NetPump.Logged(Host, "[NetHTTPLogicBase.Callback [code, msg]][-2][]"));
        Assert.True(NetPump.Logged(Host, "[HTTPHandler Recv [_code, ResponseText]][TIME_OUT][-2]"));
    }

    [Fact]
    public void Two_requests_queued_in_one_frame_leave_one_after_the_others_reply()
    {
        // Holds back both replies, so the first request stays unanswered for as long as the test
        // needs.
        var gate = new TaskCompletionSource();
        int hits = 0;
        _server.Version = async ctx =>
        {
            Interlocked.Increment(ref hits);
            await gate.Task;
            await ctx.Response.WriteAsync("0");
        };
        QueueVersion("a ");
        QueueVersion("b ");
        Assert.Equal(2, Dispatcher.queueRequest.Count);

        // One update by hand takes exactly one message off the queue, which leaves b as the single
        // entry.
        HTTPMngr.Instance!.OnUpdate();
        Assert.Single(Dispatcher.queueRequest);
        Assert.True(Run(() => hits == 1));
        Assert.False(Run(() => hits > 1 || Dispatcher.queueRequest.Count == 0, 150), "second request left before the first reply");

        gate.SetResult();
        Assert.True(Run(() => _calls.Contains("a logic 0 ''")));
        // The frame that handled the first reply has sent the second right after it.
        Assert.Empty(Dispatcher.queueRequest);
        // The request has left the queue, but its callbacks need a reply of their own, so nothing
        // of b is recorded yet.
        Assert.DoesNotContain(_calls, c => c.StartsWith("b ", StringComparison.Ordinal));
        Assert.True(Run(() => _calls.Contains("b logic 0 ''")));
    }

    /// <summary>
    /// The length counts the whole body: 0| and the ten characters of tok-SECRET make 12. A leading
    /// 0 stays readable while err is masked like the rest, separators are kept, and the
    /// 36-character body is cut short with dots.
    /// </summary>
    [Theory]
    [InlineData(200, "0|tok-SECRET", "[12 chars][0|**********]")]
    [InlineData(500, "err|tok-SECRET", "[14 chars][***|**********]")]
    [InlineData(200, "0|" + "SECRET-SECRET-SECRET-SECRET-SECRET", "[36 chars][0|**********************...]")]
    public void A_reply_body_is_logged_as_its_length_and_shape_never_its_text(int status, string body, string logged)
    {
        _server.Version = Reply(status, body);
        QueueVersion();
        Assert.True(Run(() => _calls.Any(c => c.Contains("logic", StringComparison.Ordinal))));
        Assert.True(NetPump.Logged(Host, logged), "missing " + logged);
        Assert.DoesNotContain(Host.LogLines, l => l.Text.Contains("SECRET", StringComparison.Ordinal));
    }

    /// <summary>
    /// A form value that fails when turned into text, which makes the sending step itself throw.
    /// </summary>
    private sealed class Unprintable
    {
        public override string ToString() => throw new FormatException("no text for this value");
    }

    public static TheoryData<string> Misuses => new() { "queued again after its reply", "queued twice at once", "send throws", "callback throws" };

    /// <summary>Whatever goes wrong with one request, the pipeline keeps moving and the next request is answered.</summary>
    [Theory]
    [MemberData(nameof(Misuses))]
    public void A_misused_request_does_not_throw_out_of_the_frame_or_block_the_queue(string misuse)
    {
        _server.Version = Reply(200, "0|v");
        // These names must match the Misuses list exactly, as there is no default branch to catch
        // a stray one.
        switch (misuse)
        {
            case "queued again after its reply":
            {
                var msg = QueueVersion("a ");
                Assert.True(Run(() => _calls.Contains("a logic 0 'v'")));
                Dispatcher.AddRequest(msg);
                break;
            }
            case "queued twice at once":
                // QueueVersion has already queued the message, so the same object now stands in
                // the queue twice and is answered twice.
                Dispatcher.AddRequest(QueueVersion("a "));
                break;
            case "send throws":
            {
                var broken = new LoginMsg(_server.VersionUrl, new object[] { "ann", new Unprintable(), "pw" });
                broken.callbackLogic = (code, text) => _calls.Add($"a logic {code} '{text}'");
                Dispatcher.AddRequest(broken);
                break;
            }
            case "callback throws":
                QueueVersion("a ").callbackTest = (_, _, _) => throw new InvalidOperationException("screen gone");
                break;
        }
        // A healthy request behind the misused one: its answer shows that the queue was not
        // blocked.
        QueueVersion("b ");
        Assert.True(Run(() => _calls.Contains("b logic 0 'v'")), string.Join(";", _calls));
        Assert.True(Dispatcher.canSendRequest);
        Assert.Empty(Dispatcher.queueRequest);
        var first = _calls.Where(c => c.StartsWith("a logic", StringComparison.Ordinal)).ToList();
        // A message queued twice reports twice, a failed send reports -1 once, and a throwing test
        // callback does not cost the message its logic call.
        Assert.Equal(misuse switch
        {
            "queued again after its reply" or "queued twice at once" => new[] { "a logic 0 'v'", "a logic 0 'v'" },
            "send throws" => new[] { "a logic -1 ''" },
            _ => new[] { "a logic 0 'v'" },
        }, first);
        if (misuse == "send throws") Assert.True(NetPump.Logged(Host, "[HTTPDispatcher sendRequest ERROR [request could not be sent]][GUEST_LOGIN][FormatException]"));
        if (misuse == "callback throws") Assert.True(NetPump.Logged(Host, "[HTTPDispatcher processResponse ERROR [callback threw]][VERSION][InvalidOperationException][screen gone]"));
    }

    [Theory]
    [InlineData("0|abc", new[] { "0", "abc" })]
    [InlineData("0\\|1|x", new[] { "0|1", "x" })]
    [InlineData("0\r\n\r\nA\nB\r", new[] { "0", "A", "B\r" })]
    [InlineData("0|\\u0041|\\u0041\\q|end\\", new[] { "0", "A", "\\u0041\\q", "end" })]
    [InlineData("", new string[0])]
    public void Replies_are_split_at_unescaped_separators_and_then_decoded_part_by_part(string body, string[] parts)
    {
        Assert.Equal(parts, HTTPHandler.SplitReply(body));
    }

    [Fact]
    public void An_unknown_key_is_logged_without_its_values_and_queues_nothing()
    {
        HTTPMngr.Instance!.SendRequest(HTTPKey.NOTICE, new object[] { "secret-pass" });
        Assert.Empty(Dispatcher.queueRequest);
        Assert.Empty(Dispatcher.queueResponse);
        Assert.True(NetPump.Logged(Host, "[HTTPMngr SendRequest ERROR: ][NOTICE][1 values]"));
        Assert.False(NetPump.Logged(Host, "secret-pass"));
    }

    /// <summary>
    /// A message built by hand, so tests can choose its address and values. Fields and values pair
    /// up by position.
    /// </summary>
    private sealed class LoginMsg : HTTPMsgBase
    {
        public LoginMsg(string url, object?[] values)
        {
            KEY = HTTPKey.GUEST_LOGIN;
            URL = url;
            arrFields = new[] { "account", "login_token", "Password" };
            arrValues = values;
            // Comes last because the handler is given the key, address and field names as they
            // stand at this moment.
            handler = new HTTPHandler(this, KEY, URL, null, arrFields);
        }
    }

    [Fact]
    public void Form_fields_are_posted_in_full_but_secrets_are_masked_in_the_log()
    {
        _server.Version = Reply(200, "0");
        var msg = new LoginMsg(_server.VersionUrl, new object[] { "ann", "t0k3n", "hunter2" });
        msg.callbackLogic = (code, text) => _calls.Add($"logic {code}");
        Dispatcher.AddRequest(msg);
        Assert.True(Run(() => _calls.Count == 1));
        Assert.Equal("logic 0", _calls.Single());

        var form = _server.Forms.Single();
        Assert.Equal("ann", form["account"]);
        Assert.Equal("t0k3n", form["login_token"]);
        Assert.Equal("hunter2", form["Password"]);
        // Appending the message adds its own text form to the search, so a secret may not show
        // there either.
        var all = string.Join("\n", Host.LogLines.Select(l => l.Text)) + msg;
        Assert.DoesNotContain("t0k3n", all, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", all, StringComparison.Ordinal);
        // The account stays readable, while the token and the password, capital P included, become
        // asterisks.
        Assert.True(NetPump.Logged(Host, "[account, login_token, Password, ][ann, ***, ***, ]"));
    }

    [Fact]
    public void A_bad_url_fails_at_once_and_does_not_stall_the_queue()
    {
        _server.Version = Reply(200, "0|fine");
        // This address cannot be parsed, so the message fails with -1 before the version check
        // behind it is answered.
        var broken = new LoginMsg("not a url", new object[] { "a", "b", "c" });
        broken.callbackLogic = (code, text) => _calls.Add($"broken {code}");
        Dispatcher.AddRequest(broken);
        QueueVersion();
        Assert.True(Run(() => _calls.Contains("logic 0 'fine'")));
        Assert.Equal("broken -1", _calls[0]);
    }
}

public class NetWithoutRuntimeTests
{
    // Managers made outside any world (a tool, a test) cannot reach one: they say so instead of throwing.
    [Fact]
    public void Without_a_runtime_connecting_reports_an_error_and_web_requests_are_refused_in_the_log()
    {
        // Precondition: with a current runtime the managers could reach a world and the rest would
        // prove nothing.
        Assert.Null(Runtime.Current);
        Assert.Null(WSMngr.Instance);
        var errors = new List<object>();
        var ws = new WSMngr();
        ws.ConnectToGameServ(0, _ => { }, e => errors.Add(e));
        Assert.IsType<InvalidOperationException>(Assert.Single(errors));
        Assert.Null(ws.gameClient);
        ws.OnDestroy();

        var http = new HTTPMngr();
        http.Init(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        // Init leaves no dispatcher here, and the calls below must still return quietly; reaching
        // the end of the test is their check.
        Assert.Null(http.dispatcher);
        http.SendRequest(HTTPKey.VERSION, null);
        http.OnUpdate();
        http.OnDestroy();
    }
}

/// <summary>
/// Calls the logic classes directly with a code and a text, with a bare headless host to collect
/// the log lines.
/// </summary>
public class NetLogicTests
{
    [Theory]
    [InlineData(0, "v", null)]
    [InlineData(-2, "", "[NetHTTPLogicBase.Callback [code, msg]][-2][]")]
    [InlineData(5, "bad", "[NetHTTPLogicBase.Callback [code, msg]][5][bad]")]
    public void Version_logic_is_silent_on_success_and_logs_failures(int code, string text, string? line)
    {
        using var host = new HeadlessHost();
        new HTTPVersionLogic().Callback(code, text);
        // Cuts each log line after its first closing bracket to drop the prefix, then compares the
        // full list, so success must leave the log empty.
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, host.LogLines.Select(l => l.Text[(l.Text.IndexOf(']', StringComparison.Ordinal) + 1)..]));
    }

    [Fact]
    public void Login_logic_logs_under_its_own_base()
    {
        using var host = new HeadlessHost();
        new WSGameLoginLogic().Callback(10001, "");
        Assert.True(NetPump.Logged(host, "[NetWSLogicBase.Callback [code, msg]][10001][]"));
    }

    [Fact]
    public void A_second_manager_is_reported_and_replaces_the_first()
    {
        using var host = new HeadlessHost();
        // Clears any manager left in the static field; otherwise the first creation could already
        // count as the second.
        NetLogicMngr.Instance = null;
        NetLogicMngr.CreateInstance();
        var first = NetLogicMngr.Instance;
        NetLogicMngr.CreateInstance();
        Assert.NotSame(first, NetLogicMngr.Instance);
        Assert.True(NetPump.Logged(host, "[NetLogicMngr.CreateInstance ERROR!!!]"));
        NetLogicMngr.Instance!.OnDestroy();
        Assert.Null(NetLogicMngr.Instance);
    }
}
