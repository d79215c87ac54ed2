/*
 * Checks the world's HTTP helper against real servers on the loopback address. Network work and
 * readers run in the background, but a request becomes done, and its callback runs, only inside a
 * world step. Tests therefore either wait with WaitUntilQueued, which never steps, or call
 * StepUntilDone, which steps until the result is there. Handlers reply through Answer or by hand,
 * and LocalHttpServer closes the response once the handler returns. Bad statuses, refused
 * connections, timeouts and oversized answers come back as an HttpResult with Success false and an
 * Error text, not as exceptions.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Keyfall.Engine.Tests;

public class HttpHelperTests
{
    /// <summary>
    /// Status, type and length are set before the write, because the headers go out with the first
    /// body bytes. The response stays open here; LocalHttpServer closes it after the handler ends.
    /// </summary>
    private static async Task Answer(HttpListenerResponse response, byte[] body, string contentType, int status = 200)
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    /// <summary>Waits in real time, without stepping, until the answer is queued for the main thread.</summary>
    private static void WaitUntilQueued(HeadlessHost host, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (host.World.MainThread.PendingCount == 0)
        {
            Assert.True(clock.Elapsed < limit, "no answer was queued in time");
            // A sleep and not a step: stepping would run the queued work and hide the state the
            // caller wants to look at.
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Alternates world steps with short sleeps, so background work gets time and a later step
    /// takes in its queued answer. After 10 seconds the test fails instead of hanging. Result is
    /// read only once IsDone is true, which is why it is taken as non-null.
    /// </summary>
    private static HttpResult StepUntilDone(HeadlessHost host, HttpRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the request never finished");
            host.Step();
            Thread.Sleep(2);
        }
        return request.Result!;
    }

    [Fact]
    public void GetTextArrivesOnlyWhenTheWorldStepsAndOnTheStepperThread()
    {
        // The Korean text and the check mark take several bytes each in UTF-8, so a wrong decoding
        // would show.
        using var server = new LocalHttpServer((_, response) => Answer(response, Encoding.UTF8.GetBytes("버전 1.2.3 ✓"), "text/plain; charset=utf-8"));
        var host = new HeadlessHost();
        var calls = new List<(string Text, int Thread)>();

        var request = host.World.Http.GetText(server.Url("/version?id=1"), result => calls.Add((result.Text, Environment.CurrentManagedThreadId)));
        WaitUntilQueued(host, TimeSpan.FromSeconds(10));
        // Time alone must not deliver the answer: it is already queued, yet 20 ms later the
        // request is still open.
        Thread.Sleep(20);

        Assert.False(request.IsDone);
        Assert.Empty(calls);
        host.Step();

        Assert.True(request.IsDone);
        Assert.True(request.Result!.Success);
        Assert.Equal(200, request.Result.StatusCode);
        // A single entry with the test's own thread id shows that the callback ran once, during
        // Step, and not on a pool thread.
        Assert.Equal(new[] { ("버전 1.2.3 ✓", Environment.CurrentManagedThreadId) }, calls);
        // The server stores a request before it calls the handler, so this entry exists by the
        // time an answer has arrived.
        Assert.Equal(("GET", "/version?id=1"), (server.Received[0].Method, server.Received[0].Path));
    }

    [Fact]
    public void AnEmptyAnswerLeavesTheNextRequestToTheSameServerWhole()
    {
        // Written the way a test's server answers "nothing here": no length given, an empty write, and
        // the answer closed a little later (the client may send its next request meanwhile).
        using var server = new LocalHttpServer(async (request, response) =>
        {
            var empty = request.Url!.AbsolutePath == "/empty";
            response.StatusCode = empty ? 404 : 200;
            await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(empty ? "" : "{\"popup\":1}"));
            await Task.Delay(empty ? 300 : 0);
        });
        var host = new HeadlessHost();

        var empty = StepUntilDone(host, host.World.Http.PostForm(server.Url("/empty"), new Dictionary<string, string>()));
        var next = StepUntilDone(host, host.World.Http.PostForm(server.Url("/next"), new Dictionary<string, string>()));

        // The 404 is a finished result with empty text, and the following request must get its own
        // body with nothing of the first mixed in.
        Assert.Equal((404, ""), (empty.StatusCode, empty.Text));
        Assert.True(next.Success, next.Error);
        Assert.Equal("{\"popup\":1}", next.Text);
    }

    [Fact]
    public void GetBytesKeepsTheBodyExactly()
    {
        // The fixed seed gives the same 70,000 bytes in each run; with so many random bytes, any
        // text decoding on the way would show.
        var picture = new byte[70_000];
        new Random(3).NextBytes(picture);
        using var server = new LocalHttpServer((_, response) => Answer(response, picture, "image/png"));
        var host = new HeadlessHost();

        var result = StepUntilDone(host, host.World.Http.GetBytes(server.Url("/banner.png")));

        Assert.True(result.Success);
        Assert.Equal(picture, result.Bytes);
        // A bytes request leaves Text empty, even on success.
        Assert.Equal("", result.Text);
    }

    [Fact]
    public void AFormPostSendsTheFieldsUrlEncodedAndARoutineWaitsForTheAnswer()
    {
        using var server = new LocalHttpServer((_, response) => Answer(response, Encoding.UTF8.GetBytes("{\"result\":0}"), "application/json"));
        var host = new HeadlessHost();
        var owner = host.World.SceneLayer.Add(new Node("Log"));
        // Holds a space, +, &, = and é, characters that would split or alter a form field if they
        // were sent unescaped.
        const string json = "{\"COMMON\":{\"platform\":\"android\",\"deviceId\":\"a b+c&d=é\"}}";
        HttpResult? seen = null;
        long? resumedFrame = null;
        IEnumerator Send()
        {
            var request = host.World.Http.PostForm(server.Url("/orvik_ng/"), new Dictionary<string, string> { ["reqData"] = json, ["x"] = "1" });
            // Suspends the routine until the request is done; it resumes during a step, when
            // Result is already set.
            yield return request.UntilDone;
            seen = request.Result;
            resumedFrame = host.World.Frame.FrameCount;
        }

        owner.StartRoutine(Send());
        var clock = Stopwatch.StartNew();
        // StepUntilDone does not fit, as the request is created inside the routine. The loop ends
        // right after the step that set seen, and the frame check below depends on that.
        while (seen == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Sleep(2);
        }

        Assert.NotNull(seen);
        Assert.Equal("{\"result\":0}", seen!.Text);
        Assert.Equal(host.World.Frame.FrameCount, resumedFrame);
        var received = server.Received.Single();
        Assert.Equal("POST", received.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", received.ContentType);
        Assert.Equal("reqData=" + WebUtility.UrlEncode(json) + "&x=1", received.Body);
        // Splitting at & works because the one inside the JSON was sent as %26, so the first piece
        // is the whole reqData field.
        Assert.Equal(json, WebUtility.UrlDecode(received.Body.Split('&')[0]["reqData=".Length..]));
    }

    [Fact]
    public void ASlowServerTimesOutAsAFailedResultOnAFrame()
    {
        using var server = new LocalHttpServer(async (_, response) =>
        {
            await Task.Delay(3000);
            await Answer(response, Encoding.UTF8.GetBytes("late"), "text/plain");
        });
        var host = new HeadlessHost();
        var clock = Stopwatch.StartNew();

        var request = host.World.Http.GetText(server.Url("/slow"), timeout: TimeSpan.FromMilliseconds(300));
        // The limit of 2 seconds is below the server's delay of 3, so what gets queued here must
        // be the timeout and not the late answer.
        WaitUntilQueued(host, TimeSpan.FromSeconds(2));
        var waited = clock.Elapsed;
        Assert.False(request.IsDone);
        host.Step();

        // The lower bound sits a little under the 300 ms timeout to leave room for timer
        // precision; the upper one rules out waiting for the server.
        Assert.InRange(waited.TotalMilliseconds, 250, 2000);
        Assert.True(request.Result!.TimedOut);
        Assert.False(request.Result.Success);
        Assert.Equal("timed out after 0.3 s", request.Result.Error);
    }

    [Fact]
    public void FailuresAreResultsWhoseErrorsDoNotNameTheAddress()
    {
        using var server = new LocalHttpServer((_, response) => Answer(response, Encoding.UTF8.GetBytes("no such page"), "text/plain", 404));
        var host = new HeadlessHost();
        // This port is bound but never listens, so a connection to it is refused.
        var closedPort = LocalHttpServer.RefusingPort;

        var missing = StepUntilDone(host, host.World.Http.GetText(server.Url("/missing")));
        var refused = StepUntilDone(host, host.World.Http.GetText("http://127.0.0.1:" + closedPort + "/secret-token-123"));
        var notWeb = StepUntilDone(host, host.World.Http.GetBytes("file:///etc/passwd"));
        var garbage = StepUntilDone(host, host.World.Http.PostForm("not an address", new Dictionary<string, string>()));

        // An error status keeps its body in Text, so callers can still read what the server said.
        Assert.Equal((false, 404, "HTTP 404 NotFound", "no such page"), (missing.Success, missing.StatusCode, missing.Error, missing.Text));
        Assert.False(refused.Success);
        // No answer came, so there is no status to report and the code is 0.
        Assert.Equal(0, refused.StatusCode);
        Assert.StartsWith("request failed : ", refused.Error);
        // The error text must carry no part of the address: host, port and path are checked one by
        // one.
        Assert.DoesNotContain("127.0.0.1", refused.Error);
        Assert.DoesNotContain(closedPort.ToString(), refused.Error);
        Assert.DoesNotContain("secret", refused.Error);
        // A wrong scheme and a text that is no address at all get the same error.
        Assert.Equal("not a web address", notWeb.Error);
        Assert.Equal("not a web address", garbage.Error);
    }

    [Fact]
    public void AnswersPastTheCapFailWhetherDeclaredOrEndless()
    {
        var chunk = new byte[64 * 1024];
        using var server = new LocalHttpServer(async (request, response) =>
        {
            response.ContentType = "text/html";
            if (request.Url!.AbsolutePath == "/endless")
            {
                response.SendChunked = true;
                // Ends only when a write throws because the client has dropped the connection;
                // LocalHttpServer catches that.
                while (true)
                {
                    await response.OutputStream.WriteAsync(chunk);
                }
            }
            var size = request.Url.AbsolutePath == "/declared" ? 300_000 : 1000;
            await Answer(response, new byte[size], "application/octet-stream");
        });
        var host = new HeadlessHost();
        // Applies to requests that pass no maxBytes of their own, here /endless and /declared.
        host.World.Http.MaxAnswerBytes = 200_000;
        var before = GC.GetTotalMemory(false);

        var endless = StepUntilDone(host, host.World.Http.GetText(server.Url("/endless")));
        var declared = StepUntilDone(host, host.World.Http.GetBytes(server.Url("/declared")));
        // The cap is inclusive and can be set per request: 1000 bytes pass a cap of 1000 and fail
        // one of 999.
        var small = StepUntilDone(host, host.World.Http.GetBytes(server.Url("/small"), maxBytes: 1000));
        var overOwnCap = StepUntilDone(host, host.World.Http.GetBytes(server.Url("/small"), maxBytes: 999));

        Assert.Equal((false, "answer larger than 200000 bytes"), (endless.Success, endless.Error));
        // The status arrived before the size was refused, so it stays 200 although the request
        // failed.
        Assert.Equal((false, 200, "answer larger than 200000 bytes"), (declared.Success, declared.StatusCode, declared.Error));
        Assert.Equal((true, 1000), (small.Success, small.Bytes.Length));
        Assert.Equal("answer larger than 999 bytes", overOwnCap.Error);
        // No collection is forced, so garbage counts too; 50 MB is far above the cap of 200,000
        // bytes but low enough to reveal an endless answer piling up.
        Assert.True(GC.GetTotalMemory(false) - before < 50_000_000, "the endless answer was kept");
    }

    [Fact]
    public void RedirectsAreFollowedOnTheSameHostOnly()
    {
        using var elsewhere = new LocalHttpServer((_, response) => Answer(response, Encoding.UTF8.GetBytes("9.9.9"), "text/plain"));
        // Declared first and assigned after, because the handler needs the server's own address
        // for /kept. No request is sent before the assignment is done.
        LocalHttpServer? self = null;
        self = new LocalHttpServer(async (request, response) =>
        {
            switch (request.Url!.AbsolutePath)
            {
                case "/moved":
                    response.StatusCode = 302;
                    response.RedirectLocation = "/here";
                    break;
                case "/kept":
                    response.StatusCode = 307;
                    response.RedirectLocation = self!.Url("/here");
                    break;
                case "/away":
                    response.StatusCode = 301;
                    // The other server shares the loopback address and differs only in its port,
                    // so a changed port is enough to count as another host.
                    response.RedirectLocation = elsewhere.Url("/version");
                    break;
                case "/loop":
                    response.StatusCode = 302;
                    response.RedirectLocation = "/loop";
                    break;
                default:
                    // Echoes the method, so the test can tell whether a redirect turned a POST
                    // into a GET.
                    await Answer(response, Encoding.UTF8.GetBytes(request.HttpMethod + " 1.0.0"), "text/plain");
                    break;
            }
        });
        using (self)
        {
            var host = new HeadlessHost();
            var fields = new Dictionary<string, string> { ["app_key"] = "KFL" };

            var moved = StepUntilDone(host, host.World.Http.GetText(self.Url("/moved")));
            var postMoved = StepUntilDone(host, host.World.Http.PostForm(self.Url("/moved"), fields));
            var postKept = StepUntilDone(host, host.World.Http.PostForm(self.Url("/kept"), fields));
            var away = StepUntilDone(host, host.World.Http.GetText(self.Url("/away")));
            var loop = StepUntilDone(host, host.World.Http.GetText(self.Url("/loop")));

            Assert.Equal((true, "GET 1.0.0"), (moved.Success, moved.Text));
            // After a 302 the POST is repeated as a GET, while the 307 below keeps both the method
            // and the form body.
            Assert.Equal("GET 1.0.0", postMoved.Text);
            Assert.Equal("POST 1.0.0", postKept.Text);
            Assert.Equal("app_key=KFL", self.Received.Last(r => r.Method == "POST" && r.Path == "/here").Body);
            // The redirect that was not followed reports its own 301, and the empty list below
            // shows that the other server was never asked.
            Assert.Equal((false, 301, "redirect to another host not followed", ""), (away.Success, away.StatusCode, away.Error, away.Text));
            Assert.Empty(elsewhere.Received);
            Assert.Equal("too many redirects", loop.Error);
        }
    }

    [Fact]
    public void AReaderRunsInTheBackgroundAndItsValueArrivesWithTheAnswer()
    {
        using var server = new LocalHttpServer((request, response) => Answer(response, Encoding.UTF8.GetBytes(request.Url!.AbsolutePath == "/bad" ? "oops" : "42"), "text/plain", request.Url!.AbsolutePath == "/missing" ? 404 : 200));
        var host = new HeadlessHost();
        var readerThreads = new List<int>();
        int Read(string text)
        {
            // Readers of several requests may run at the same time on different threads, so the
            // list is locked.
            lock (readerThreads)
            {
                readerThreads.Add(Environment.CurrentManagedThreadId);
            }
            return int.Parse(text);
        }

        var good = host.World.Http.GetText(server.Url("/good"), Read);
        var bad = host.World.Http.PostForm(server.Url("/bad"), new Dictionary<string, string>(), Read);
        var missing = host.World.Http.GetText(server.Url("/missing"), Read);
        StepUntilDone(host, good);
        StepUntilDone(host, bad);
        StepUntilDone(host, missing);

        Assert.Equal(42, good.Value);
        // A reader that throws, as int.Parse does on "oops", does not fail the request: the result
        // is still a success and Value stays at the default 0.
        Assert.True(bad.Result!.Success);
        Assert.Equal(0, bad.Value);
        Assert.False(missing.Result!.Success);
        // One entry each for good and bad, since the thread is noted before parsing; the 404 never
        // reached the reader.
        Assert.Equal(2, readerThreads.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, readerThreads);
    }
}
