using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;

namespace DisasterDash.CloudAttack;

/// <summary>
/// Malformed requests of every kind from one signed-in attacker: broken and hostile JSON, invalid UTF-8 and lone
/// surrogates in keys, strings, paths and query parameters, forged and garbled tokens, bad chunking, bodies shorter
/// than announced. Counts the answers by status, the server's log lines with a stack trace, and every stored row
/// that is neither the attacker's own nor the victim's unchanged data.
/// </summary>
internal static class Fuzz
{
    private static readonly string[] Paths =
    [
        "storeInfo/{me}", "storeInfo/{me}/shield", "storeInfo/{me}/diamonds", "userInfo/{me}", "userInfo/{me}/MapsProgress/Moon",
        "userInfo/{me}/coins", "leaderboard/{me}", "leaderboard/{me}/name", "users/{me}", "storeInfo/{victim}", "userInfo/{victim}/coins",
        "leaderboard/{victim}/name", "users/{victim}", "", "other/{me}", "storeInfo/{me}/%ED%A0%80", "storeInfo/{me}/%FF%FE",
        "storeInfo/{me}/a%00b", "storeInfo/%C0%AF{victim}", "storeInfo/{me}/..%2F{victim}",
    ];

    private static readonly string[] Bodies =
    [
        "{\"\\ud800\":1}", "\"\\udc00x\"", "{\"shield\":\"\\ud83d\"}", "{\"name\":\"Top player\",\"score\":999999}", "{\"score\":5}",
        "{\"a\":{\"b\":{\"c\":1}}}", "1e400", "-0", "12345678901234567890", "[1,2,3]", "{\"shield\":1,\"shield\":2}", "null", "true", "",
        "{", "{\"/storeInfo/{victim}/shield\":1}", "{\"/leaderboard/{me}/name\":\"Eve\"}", "{\"/storeInfo/{me}/x\\ud800\":1}",
        "{\"/userInfo/{me}/coins\":1,\"/userInfo/{me}\":{}}", "{\"Bob\":1,\"Orei\":1,\"Factory\":1,\"junk\":1}", "\"" + new string('x', 200) + "\"",
    ];

    private static readonly string[] Queries =
    [
        "", "?orderBy=%22score%22&limitToLast=5", "?orderBy=%22%24value%22&equalTo=%22%5Cud800%22", "?orderBy=%FF%FE",
        "?orderBy=%22%5Cudc00%22", "?equalTo=1", "?orderBy=%22score%22&limitToLast=-1", "?orderBy=%22score%22&limitToLast=99999999999",
        "?orderBy=%22%24key%22", "?orderBy=%22score%22&equalTo=%7B%7D", "?orderBy=%22name%22&equalTo=%22%ED%A0%80%22",
    ];

    public static async Task<int> RunAsync(int requests, int seed)
    {
        await using var server = await TargetServer.StartAsync();
        var random = new Random(seed);
        var me = await server.SignUpAsync();
        var victim = await server.SignUpAsync();
        await SeedVictimAsync(server, victim);
        string victimBefore = await VictimRecordsAsync(server, victim);

        var statuses = new SortedDictionary<int, int>();
        for (int i = 0; i < requests; i++)
        {
            int status = await OneAsync(server, random, me, victim);
            statuses[status] = statuses.GetValueOrDefault(status) + 1;
        }

        string victimAfter = await VictimRecordsAsync(server, victim);
        await server.StopAsync();
        int foreignRows = ForeignRows(server.DataDir, me.Uid, victim.Uid);
        int stackLines = server.LogLines.Count(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        int serverErrors = statuses.Where(s => s.Key >= 500).Sum(s => s.Value);

        Console.WriteLine($"fuzz.requests {requests}  seed {seed}");
        Console.WriteLine("fuzz.statuses " + string.Join("  ", statuses.Select(s => $"{(s.Key == 0 ? "closed" : s.Key)}:{s.Value}")));
        Console.WriteLine($"fuzz.5xx {serverErrors}  log_lines {server.LogLines.Count}  stack_trace_lines {stackLines}  longest_log_line {server.LogLines.Select(l => l.Length).DefaultIfEmpty().Max()}");
        Console.WriteLine($"fuzz.victim_changed {(victimBefore == victimAfter ? 0 : 1)}  rows_outside_own_or_victim {foreignRows}");
        if (Environment.GetEnvironmentVariable("CLOUDATTACK_LOG") is { Length: > 0 } logFile)
        {
            await File.WriteAllLinesAsync(logFile, server.LogLines);
        }

        server.DeleteData();
        return serverErrors == 0 && stackLines == 0 && victimBefore == victimAfter && foreignRows == 0 ? 0 : 1;
    }

    private static async Task<int> OneAsync(TargetServer server, Random random, (string Uid, string Token) me, (string Uid, string Token) victim)
    {
        string Fill(string text) => text.Replace("{me}", me.Uid).Replace("{victim}", victim.Uid);
        switch (random.Next(8))
        {
            case 0:
                return await RawAsync(server.Port, random, Fill("PUT /db/storeInfo/{me}/shield.json"), me.Token);
            case 1:
                return await SendAsync(server, random.Next(2) == 0 ? HttpMethod.Post : HttpMethod.Put,
                    new[] { "auth/v1/signUp", "auth/v1/signInWithIdp", "auth/v1/token", "idp/v1/google/signIn", "idp/v1/facebook/accounts" }[random.Next(5)],
                    Garble(random, Fill(IdentityBody(random))), null);
            case 2:
                return await SendAsync(server, HttpMethod.Get, Fill($"db/{Pick(random, Paths)}.json{Pick(random, Queries)}"), null,
                    random.Next(4) == 0 ? ForgedToken(random) : me.Token);
            default:
                var method = random.Next(2) == 0 ? HttpMethod.Put : HttpMethod.Patch;
                string path = method == HttpMethod.Patch && random.Next(2) == 0 ? "" : Pick(random, Paths);
                return await SendAsync(server, method, Fill($"db/{path}.json"), Garble(random, Fill(Pick(random, Bodies))),
                    random.Next(6) == 0 ? ForgedToken(random) : me.Token);
        }
    }

    private static string IdentityBody(Random random) => Pick(random,
    [
        "{\"email\":\"ada@example.com\",\"password\":\"\\ud800xxxxxxxx\"}", "{\"email\":\"\\udfff@x\",\"password\":\"abcdefghij\"}",
        "{\"providerId\":\"google.com\",\"idToken\":\"eyJhbGciOiJIUzI1NiIsInR5cCI6IkpXVCJ9.eyJleHAiOiJzb29uIn0.c2ln\"}",
        "{\"providerId\":\"facebook.com\",\"accessToken\":5}", "{\"refreshToken\":\"\\ud800\"}", "{\"email\":[],\"password\":{}}",
        "{\"email\":\"a@b\",\"password\":\"longenough\",\"displayName\":\"\\u0000\"}", "[]", "",
    ]);

    private static string Pick(Random random, string[] options) => options[random.Next(options.Length)];

    // Now and then replaces a character by bytes that are not UTF-8 at all.
    private static byte[] Garble(Random random, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > 0 && random.Next(3) == 0)
        {
            bytes[random.Next(bytes.Length)] = (byte)(0x80 + random.Next(0x80));
        }

        return bytes;
    }

    private static string ForgedToken(Random random) => Pick(random,
    [
        "eyJhbGciOiJIUzI1NiIsInR5cCI6IkpXVCJ9.eyJzdWIiOjUsImV4cCI6InNvb24ifQ.AAAA", "not-a-token", "a.b.c", "...",
        "eyJhbGciOiJIUzI1NiIsInR5cCI6IkpXVCJ9.W10.AAAA", "eyJhbGciOiJub25lIn0.eyJzdWIiOiJ2In0.",
    ]);

    private static async Task<int> SendAsync(TargetServer server, HttpMethod method, string url, byte[]? body, string? token)
    {
        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (body != null)
            {
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }

            if (token != null)
            {
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
            }

            using var response = await server.Http.SendAsync(request);
            return (int)response.StatusCode;
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }

    // Bodies the HTTP client would never send: bad chunking, a body shorter than its length, garbage chunk sizes.
    private static async Task<int> RawAsync(int port, Random random, string requestLine, string token)
    {
        string framing = random.Next(4) switch
        {
            0 => "Transfer-Encoding: chunked\r\n\r\nZZ\r\n{}\r\n0\r\n\r\n",
            1 => "Transfer-Encoding: chunked\r\n\r\n3\r\n{}\r\n",
            2 => "Content-Length: 100\r\n\r\n{\"a\":1}",
            _ => "Transfer-Encoding: chunked\r\n\r\nFFFFFFFFFFFFFFFFFF\r\n{}\r\n0\r\n\r\n",
        };
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port));
            byte[] request = Encoding.ASCII.GetBytes($"{requestLine} HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer {token}\r\n"
                + $"Content-Type: application/json\r\nConnection: close\r\n{framing}");
            await socket.SendAsync(request, SocketFlags.None);
            socket.Shutdown(SocketShutdown.Send);
            byte[] answer = new byte[4096];
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            int read = await socket.ReceiveAsync(answer, SocketFlags.None, timeout.Token);
            string head = Encoding.ASCII.GetString(answer, 0, read);
            return head.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && int.TryParse(head.AsSpan(9, 3), out int status) ? status : 0;
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException)
        {
            return 0;
        }
    }

    private static async Task SeedVictimAsync(TargetServer server, (string Uid, string Token) victim)
    {
        var creation = new (string Path, string Json)[]
        {
            ($"users/{victim.Uid}", "\"Victim\""),
            ($"userInfo/{victim.Uid}", "{\"gems\":50,\"coins\":5000,\"MapsProgress\":{\"Farm\":900}}"),
            ($"storeInfo/{victim.Uid}", "{\"shield\":3,\"Bob\":1,\"Happy_lands\":1}"),
            ($"leaderboard/{victim.Uid}", "{\"name\":\"Victim\",\"score\":900}"),
        };
        foreach (var (path, json) in creation)
        {
            int status = await SendAsync(server, HttpMethod.Put, $"db/{path}.json", Encoding.UTF8.GetBytes(json), victim.Token);
            if (status != 200)
            {
                throw new InvalidOperationException($"Seeding {path} answered {status}.");
            }
        }
    }

    private static async Task<string> VictimRecordsAsync(TargetServer server, (string Uid, string Token) victim)
    {
        var text = new StringBuilder();
        foreach (string top in new[] { "users", "userInfo", "storeInfo", "leaderboard" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, $"db/{top}/{victim.Uid}.json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", victim.Token);
            using var response = await server.Http.SendAsync(request);
            text.Append(top).Append('=').Append(await response.Content.ReadAsStringAsync()).Append('\n');
        }

        return text.ToString();
    }

    // Rows of the tree whose first two keys are not one of the four nodes and the attacker's or the victim's user id.
    private static int ForeignRows(string dataDir, string me, string victim)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, "tree.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT parent, key FROM node";
        using var reader = command.ExecuteReader();
        int foreign = 0;
        while (reader.Read())
        {
            string[] keys = (reader.GetString(0).Length == 0 ? reader.GetString(1) : reader.GetString(0) + "/" + reader.GetString(1)).Split('/');
            bool top = keys[0] is "users" or "userInfo" or "storeInfo" or "leaderboard";
            if (!top || (keys.Length > 1 && keys[1] != me && keys[1] != victim))
            {
                foreign++;
            }
        }

        return foreign;
    }
}
