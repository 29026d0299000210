/*
 * Checks CloudHttp at the level of bytes and connections. Each test starts a ScriptedServer whose
 * handler runs once per connection, reads requests and writes whatever answer the case needs; when
 * the handler returns, the connection is closed. The client then makes one or more calls, and the
 * test compares the CloudResult with what the server saw, often with the number of connections or
 * requests. Network failures, time-outs and cancellation are expected as results and not as
 * exceptions.
 */
using System.Diagnostics;
using System.Text;
using DisasterDash.Platform.Cloud;

namespace DisasterDash.Platform.Tests.Cloud;

/// <summary>The client's own HTTP/1.1 wire against a server whose every byte the test writes.</summary>
public class CloudWireTests
{
    /// <summary>
    /// Both the client's default time-out and the limit tests put on waiting, long enough that it
    /// is reached only when something hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The assertion keeps a test from passing over some other transport: without the client's own
    /// wire, these cases would say nothing about it.
    /// </summary>
    private static CloudHttp Client(Uri url, TimeSpan? timeout = null)
    {
        var http = new CloudHttp(url, handler: null, timeout ?? Patience);
        Assert.True(http.UsesWire, "an http:// service on Linux goes over the client's own wire");
        return http;
    }

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters: the two Arabic letters take two bytes
    /// each, which with the quotes makes 6. A POST without a body still states a length of 0, while
    /// a GET sends none.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Requests => new()
    {
        // method, body, token, the head lines expected beside the request line and Host
        { "PATCH", """{"/userInfo/u/coins":5}""", "tok.en", "Authorization: Bearer tok.en|Content-Type: application/json; charset=utf-8|Content-Length: 23" },
        { "GET", null, "t", "Authorization: Bearer t" },
        { "POST", null, null, "Content-Length: 0" },
        { "PUT", "\"نص\"", null, "Content-Type: application/json; charset=utf-8|Content-Length: 6" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_request_goes_out_as_http_1_1_with_exactly_its_headers_and_body(string method, string? body, string? token, string expected)
    {
        // Carries the request from the server's handler to the test. It is set before the answer
        // goes out, so it is complete once the call returns. A second request would make SetResult
        // throw, as it may be set only once.
        var seen = new TaskCompletionSource<ScriptedServer.Request>();
        await using var server = new ScriptedServer(async c =>
        {
            var request = (await c.ReadRequestAsync())!;
            seen.SetResult(request);
            await c.AnswerAsync(200, "{}");
        });
        // The slash at the end matters: relative paths are resolved below svc/, and without it
        // that last segment would be replaced.
        var root = new Uri(server.BaseUrl, "svc/");
        using var http = Client(root);

        var answer = await http.SendAsync(new HttpMethod(method), "db/a%20b/caf\u00e9.json?orderBy=%22%24value%22", body, token, CancellationToken.None);

        Assert.True(answer.IsSucceeded, answer.ToString());
        var request = await seen.Task;
        // Escapes already present stay as they are and are not escaped twice, while the raw é
        // becomes its UTF-8 bytes, %C3%A9.
        Assert.Equal($"{method} /svc/db/a%20b/caf%C3%A9.json?orderBy=%22%24value%22 HTTP/1.1", request.RequestLine);
        string[] lines = request.Head.Split("\r\n");
        Assert.Equal("Host: " + root.Authority, lines[1]);
        // Compares all the remaining head lines in order, so an extra header fails the test just
        // as a missing one does.
        Assert.Equal(expected.Split('|'), lines[2..]);
        Assert.Equal(body ?? "", request.Body);
    }

    /// <summary>
    /// The chunked case has sizes 4, 1 and A, which is hexadecimal for 10, and they join to the 15
    /// characters expected. The extension after the first size and the trailer after the last chunk
    /// must not get into the body. Header names and the word chunked are matched in either case.
    /// </summary>
    public static TheoryData<string, string, bool> Framings => new()
    {
        // the answer's bytes after the status line, the body the call gets, whether the connection is kept
        { "Content-Length: 11\r\n\r\n{\"a\":\"bc\"}\n", "{\"a\":\"bc\"}\n", true },
        { "Transfer-Encoding: chunked\r\n\r\n4;name=x\r\n{\"a\"\r\n1\r\n:\r\nA\r\n\"0123456\"}\r\n0\r\nTrailer: yes\r\n\r\n", "{\"a\":\"0123456\"}", true },
        { "transfer-encoding: Chunked\r\n\r\n0\r\n\r\n", "", true },
        { "Content-Length: 0\r\n\r\n", "", true },
        { "Connection: close\r\n\r\n[1,2,3]", "[1,2,3]", false },
        { "Content-Length: 4\r\nConnection: close\r\n\r\nnull", "null", false },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public async Task An_answer_framed_by_length_by_chunks_or_by_the_close_gives_its_body(string rest, string body, bool kept)
    {
        await using var server = new ScriptedServer(async c =>
        {
            while (await c.ReadRequestAsync() is not null)
            {
                // The answer comes in small pieces, as a busy server may send it.
                string answer = "HTTP/1.1 200 OK\r\n" + rest;
                // Seven characters at a time cuts through header names, line ends and chunk sizes,
                // so the client cannot count on a whole line in one read.
                for (int i = 0; i < answer.Length; i += 7)
                {
                    await c.WriteAsync(answer.Substring(i, Math.Min(7, answer.Length - i)));
                    await Task.Delay(1);
                }

                // Returning closes the connection. With neither a length nor chunks, that close is
                // what marks the end of the body.
                if (!kept)
                    return;
            }
        });
        using var http = Client(server.BaseUrl);

        // The second call shows what became of the connection: if kept, it is used again, and
        // bytes left unread from the first answer would spoil the second. If not, a second
        // connection is made.
        for (int call = 0; call < 2; call++)
        {
            var answer = await http.SendAsync(HttpMethod.Get, "db/x.json", null, null, CancellationToken.None);
            Assert.True(answer.IsSucceeded, answer.ToString());
            Assert.Equal(body, answer.Value);
        }

        Assert.Equal(kept ? 1 : 2, server.Connections);
    }

    [Fact]
    public async Task A_large_chunked_answer_is_read_whole()
    {
        string big = string.Concat(Enumerable.Range(0, 20_000).Select(i => (char)('a' + i % 26)));
        await using var server = new ScriptedServer(async c =>
        {
            await c.ReadRequestAsync();
            var answer = new StringBuilder("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n");
            // Gives six chunks of 3000 characters and one of 2000, with sizes bb8 and 7d0 in
            // hexadecimal.
            for (int at = 0; at < big.Length; at += 3000)
            {
                string piece = big.Substring(at, Math.Min(3000, big.Length - at));
                answer.Append($"{piece.Length:x}\r\n{piece}\r\n");
            }

            await c.WriteAsync(answer.Append("0\r\n\r\n").ToString());
            // Keeps the connection open after the last chunk, so the client has to finish at the
            // zero-size chunk and cannot wait for the close.
            await c.HoldAsync();
        });
        using var http = Client(server.BaseUrl);

        var result = await http.SendAsync(HttpMethod.Get, "db/x.json", null, null, CancellationToken.None);

        Assert.Equal(big, result.Value);
    }

    /// <summary>
    /// The message is the problem's detail if there is one, otherwise its title, and for a body
    /// that is empty or not JSON the standard phrase for the status.
    /// </summary>
    public static TheoryData<int, string, string> Refusals => new()
    {
        { 403, """{"type":"about:blank","title":"Forbidden","status":403,"detail":"userInfo/b is not theirs"}""", "userInfo/b is not theirs" },
        { 400, """{"title":"Bad key","status":400}""", "Bad key" },
        { 500, "oops", "Internal Server Error" },
        { 404, "", "Not Found" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_gives_its_status_and_the_problem_detail(int status, string body, string message)
    {
        await using var server = new ScriptedServer(async c =>
        {
            while (await c.ReadRequestAsync() is not null)
                await c.AnswerAsync(status, body);
        });
        using var http = Client(server.BaseUrl);

        // Even a caller that does not want the body must get the reason for a refusal, so the
        // error text has to be read in both cases.
        foreach (bool wantsBody in new[] { true, false })
        {
            var answer = await http.SendAsync(HttpMethod.Patch, "db/x.json", Encoding.UTF8.GetBytes("{}"), "t", wantsBody, CancellationToken.None);
            Assert.True(answer.IsFailed);
            Assert.Equal(status, answer.Error!.StatusCode);
            Assert.Equal(message, answer.Error.Message);
        }
    }

    [Fact]
    public async Task A_write_whose_body_is_not_wanted_succeeds_with_an_empty_value()
    {
        await using var server = new ScriptedServer(async c =>
        {
            await c.ReadRequestAsync();
            await c.AnswerAsync(200, """{"written":true}""");
        });
        using var http = Client(server.BaseUrl);

        // The server does send a body here, but with wantsBody false the caller gets an empty
        // string and not the JSON.
        var answer = await http.SendAsync(HttpMethod.Patch, "db/x.json", Encoding.UTF8.GetBytes("{}"), "t", wantsBody: false, CancellationToken.None);

        Assert.True(answer.IsSucceeded);
        Assert.Equal("", answer.Value);
    }

    [Fact]
    public async Task A_connection_the_server_ended_between_calls_is_made_again()
    {
        // As the server's keep-alive does: one answer, then the connection is closed.
        await using var server = new ScriptedServer(async c =>
        {
            if (await c.ReadRequestAsync() is not null)
                await c.AnswerAsync(200, "[" + c.Number + "]");
        });
        using var http = Client(server.BaseUrl);

        var first = await http.SendAsync(HttpMethod.Get, "db/x.json", null, null, CancellationToken.None);
        // Gives the close time to arrive, so the second call meets a connection that has already
        // ended and not one that ends while it is being used.
        await Task.Delay(100);
        var second = await http.SendAsync(HttpMethod.Get, "db/x.json", null, null, CancellationToken.None);

        Assert.Equal("[1]", first.Value);
        // The number in the answer is that of the connection it came over, so [2] proves that a
        // new one was made.
        Assert.Equal("[2]", second.Value);
    }

    [Fact]
    public async Task A_request_lost_on_a_reused_connection_before_any_answer_is_sent_once_more_on_a_new_one()
    {
        // Counted on the server's side, across connections. Handlers may run on other threads than
        // the test, hence Interlocked and Volatile.
        int requests = 0;
        await using var server = new ScriptedServer(async c =>
        {
            while (await c.ReadRequestAsync() is not null)
            {
                Interlocked.Increment(ref requests);
                // The first connection takes its second request and closes without a word, as a keep-alive
                // ending at that very moment does.
                if (c.Number == 1 && Volatile.Read(ref requests) == 2)
                    return;
                await c.AnswerAsync(200, "[" + c.Number + "]");
            }
        });
        using var http = Client(server.BaseUrl);

        var first = await http.SendAsync(HttpMethod.Put, "db/x.json", Encoding.UTF8.GetBytes("1"), null, true, CancellationToken.None);
        var second = await http.SendAsync(HttpMethod.Put, "db/x.json", Encoding.UTF8.GetBytes("2"), null, true, CancellationToken.None);

        Assert.Equal("[1]", first.Value);
        Assert.Equal("[2]", second.Value);
        // One answered on the first connection, one lost there, and the same one sent again on the
        // second. A count of 2 or 4 would mean no retry or one too many.
        Assert.Equal(3, Volatile.Read(ref requests));
    }

    /// <summary>
    /// The counterpart to the retry on a reused connection. Here the connection is new, so its
    /// close cannot be put down to an expired keep-alive, and the request must reach the server
    /// only once.
    /// </summary>
    [Fact]
    public async Task A_new_connection_closed_before_any_answer_fails_and_is_not_tried_again()
    {
        int requests = 0;
        await using var server = new ScriptedServer(async c =>
        {
            if (await c.ReadRequestAsync() is not null)
                Interlocked.Increment(ref requests);
        });
        using var http = Client(server.BaseUrl);

        var answer = await http.SendAsync(HttpMethod.Post, "auth/v1/signUp", "{}", null, CancellationToken.None);

        Assert.True(answer.IsFailed);
        // No status line arrived, so there is no status code to report; a refusal by the server
        // would have one.
        Assert.Null(answer.Error!.StatusCode);
        Assert.StartsWith("The cloud service could not be reached", answer.Error.Message);
        Assert.Equal(1, Volatile.Read(ref requests));
    }

    [Fact]
    public async Task An_answer_cut_off_in_its_body_is_a_failure()
    {
        await using var server = new ScriptedServer(async c =>
        {
            await c.ReadRequestAsync();
            // Promises 100 bytes, sends 5 and closes. The status of 200 has been read by then, but
            // a partial body must not pass as a success.
            await c.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"a\":");
        });
        using var http = Client(server.BaseUrl);

        var answer = await http.SendAsync(HttpMethod.Get, "db/x.json", null, null, CancellationToken.None);

        Assert.True(answer.IsFailed);
        Assert.Contains("cut off", answer.Error!.Message);
    }

    [Fact]
    public async Task A_server_that_never_answers_is_given_up_after_the_time_out()
    {
        await using var server = new ScriptedServer(async c =>
        {
            await c.ReadRequestAsync();
            // Holds the connection open without a word, so only the client's own time-out can end
            // the call.
            await c.HoldAsync();
        });
        using var http = Client(server.BaseUrl, TimeSpan.FromMilliseconds(300));
        var clock = Stopwatch.StartNew();

        var answer = await http.SendAsync(HttpMethod.Get, "db/x.json", null, null, CancellationToken.None).AsTask().WaitAsync(Patience);

        Assert.True(answer.IsFailed);
        Assert.Null(answer.Error!.StatusCode);
        Assert.Equal("The cloud service did not answer in time.", answer.Error.Message);
        // The lower bound shows that the client did wait. It is 10 ms under the time-out to allow
        // for timer precision.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(290), $"gave up after {clock.Elapsed}");
    }

    [Fact]
    public async Task A_cancelled_call_ends_without_its_answer_and_the_next_call_goes_through()
    {
        await using var server = new ScriptedServer(async c =>
        {
            // The first connection never answers. If the client used it again after the cancelled
            // call, the next request would hang there, so it must open another.
            if (c.Number == 1)
            {
                await c.ReadRequestAsync();
                await c.HoldAsync();
            }

            while (await c.ReadRequestAsync() is not null)
                await c.AnswerAsync(200, "true");
        });
        using var http = Client(server.BaseUrl);
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(150));

        var cancelled = await http.SendAsync(HttpMethod.Get, "db/x.json", null, null, cancel.Token).AsTask().WaitAsync(Patience);
        var next = await http.SendAsync(HttpMethod.Get, "db/x.json", null, null, CancellationToken.None).AsTask().WaitAsync(Patience);

        // Cancelling gives a result of its own kind; the await does not throw.
        Assert.True(cancelled.IsCancelled);
        Assert.Equal("true", next.Value);
    }

    [Fact]
    public async Task A_slow_call_does_not_hold_up_the_others()
    {
        // Holds back the slow answer until the test has seen the quick one, so the order does not
        // depend on timing.
        var release = new TaskCompletionSource();
        await using var server = new ScriptedServer(async c =>
        {
            while (await c.ReadRequestAsync() is { } request)
            {
                // Waiting also ends when the server stops, so a test that fails before the release
                // does not leave this handler stuck.
                if (request.RequestLine.Contains("slow", StringComparison.Ordinal))
                    await release.Task.WaitAsync(c.Stopped);
                await c.AnswerAsync(200, request.RequestLine.Contains("slow", StringComparison.Ordinal) ? "\"slow\"" : "\"quick\"");
            }
        });
        using var http = Client(server.BaseUrl);

        Task<CloudResult<string>> slow = http.SendAsync(HttpMethod.Get, "db/slow.json", null, null, CancellationToken.None).AsTask();
        var quick = await http.SendAsync(HttpMethod.Get, "db/quick.json", null, null, CancellationToken.None).AsTask().WaitAsync(Patience);

        Assert.Equal("\"quick\"", quick.Value);
        // The slow call is still open after the quick one is done, so the two cannot have waited
        // in line on one connection.
        Assert.False(slow.IsCompleted);
        release.SetResult();
        Assert.Equal("\"slow\"", (await slow.WaitAsync(Patience)).Value);
    }

    [Fact]
    public async Task An_address_where_nothing_listens_is_a_failure_with_a_reason()
    {
        Uri nowhere;
        // Starting a server and disposing it at once yields a real local address with a port on
        // which nothing listens any more.
        await using (var closed = new ScriptedServer(_ => Task.CompletedTask))
            nowhere = closed.BaseUrl;
        using var http = Client(nowhere);

        var answer = await http.SendAsync(HttpMethod.Post, "auth/v1/signUp", "{}", null, CancellationToken.None);

        Assert.True(answer.IsFailed);
        Assert.Null(answer.Error!.StatusCode);
        Assert.StartsWith("The cloud service could not be reached: ", answer.Error.Message);
        // The message names the host and port, so a reader can see which address failed.
        Assert.Contains(nowhere.Authority, answer.Error.Message);
    }

    [Fact]
    public async Task Many_calls_at_once_all_get_their_own_answer()
    {
        await using var server = new ScriptedServer(async c =>
        {
            while (await c.ReadRequestAsync() is { } request)
            {
                // Sends the request's own path back, so an answer handed to the wrong call shows
                // up in the comparison below.
                string name = request.RequestLine.Split(' ')[1];
                // A delay of 0 to 2 ms makes the answers finish out of order across connections.
                await Task.Delay(Random.Shared.Next(3));
                await c.AnswerAsync(200, "\"" + name + "\"");
            }
        });
        using var http = Client(server.BaseUrl);

        var calls = Enumerable.Range(0, 60)
            .Select(i => http.SendAsync(HttpMethod.Get, $"db/n{i}.json", null, null, CancellationToken.None).AsTask()).ToArray();
        var answers = await Task.WhenAll(calls).WaitAsync(Patience);

        for (int i = 0; i < answers.Length; i++)
            Assert.Equal($"\"/db/n{i}.json\"", answers[i].Value);
        // The 60 calls must share a limited set of connections: the server counts all that were
        // ever opened, and that may not exceed MaxLines.
        Assert.InRange(server.Connections, 1, DisasterDash.Platform.Cloud.Wire.CloudWire.MaxLines);
    }
}
