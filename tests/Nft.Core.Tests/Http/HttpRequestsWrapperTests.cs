/*
 * Checks how HttpRequestsWrapper turns HTTP answers and connection failures into a record, null or
 * an exception, and which log lines it writes on the way. StatusTable feeds one theory that sends
 * through the matching wrapper method and compares result and log. Separate tests cover the order
 * of log lines, unreadable bodies, bad addresses and the exact request sent. The answers come from
 * a StatusServer shared by the class, while Logs from the base class collects the lines.
 */
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.NftApi.Cache.Models;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Http;

/// <summary>
/// xUnit makes one StatusServer for the class but a new test object, and so a new wrapper, for each
/// case. Requests recorded by earlier tests are therefore still there.
/// </summary>
public class HttpRequestsWrapperTests(StatusServer server) : NftTest, IClassFixture<StatusServer>
{
    readonly HttpRequestsWrapper wrapper = new();

    /// <summary>
    /// Record is a parsed body, None is null without an exception, Completes is a delete that ends
    /// normally, and Fails is a delete that throws HttpRequestException. Failed GET, POST and PATCH
    /// cases in the table give None, so they do not throw.
    /// </summary>
    public enum Outcome { Record, None, Completes, Fails }

    // verb, path, outcome, level and text of the decisive log line ({url} is the request URL)
    public static TheoryData<string, string, Outcome, LogLevel, string> StatusTable => new()
    {
        { "GET", "/status/200", Outcome.Record, LogLevel.Info, "OK: {url}" },
        { "GET", "/status/200?empty=1", Outcome.None, LogLevel.Info, "OK: {url}" },
        { "GET", "/status/201", Outcome.None, LogLevel.Error, "Unexpected response code is recieved. Response code is : Created" },
        { "GET", "/status/204", Outcome.None, LogLevel.Error, "Unexpected response code is recieved. Response code is : NoContent" },
        { "GET", "/status/404", Outcome.None, LogLevel.Warning, "NotFound: {url}" },
        { "GET", "/status/500", Outcome.None, LogLevel.Warning, "InternalServerError: {url}" },
        { "GET", "dead", Outcome.None, LogLevel.Error, "Unexpected response code. Response code is ConnectFailure" },
        { "GET", "/broken", Outcome.None, LogLevel.Warning, "Following request returned null: {url}" },
        { "POST", "/status/200", Outcome.Record, LogLevel.Info, "OK: {url}" },
        { "POST", "/status/200?empty=1", Outcome.None, LogLevel.Info, "OK: {url}" },
        { "POST", "/status/201", Outcome.None, LogLevel.Error, "Unexpected response code is recieved. Response code is : Created" },
        { "POST", "/status/204", Outcome.None, LogLevel.Error, "Unexpected response code is recieved. Response code is : NoContent" },
        { "POST", "/status/404", Outcome.None, LogLevel.Warning, "NotFound: {url}" },
        { "POST", "/status/500", Outcome.None, LogLevel.Warning, "InternalServerError: {url}" },
        { "POST", "dead", Outcome.None, LogLevel.Error, "Unexpected response code. Response code is ConnectFailure" },
        { "POST", "/broken", Outcome.None, LogLevel.Error, "Unexpected response code. Response code is ReceiveFailure" },
        { "PATCH", "/status/200", Outcome.Record, LogLevel.Info, "OK: {url}" },
        { "PATCH", "/status/201", Outcome.None, LogLevel.Error, "Unexpected response code is recieved. Response code is : Created" },
        { "PATCH", "/status/404", Outcome.None, LogLevel.Warning, "NotFound: {url}" },
        { "PATCH", "dead", Outcome.None, LogLevel.Error, "Unexpected response code. Response code is ConnectFailure" },
        { "DELETE", "/status/200", Outcome.Completes, LogLevel.Info, "OK: {url}" },
        { "DELETE", "/status/200?empty=1", Outcome.Completes, LogLevel.Info, "OK: {url}" },
        { "DELETE", "/status/204", Outcome.Completes, LogLevel.Info, "NoContent: {url}" },
        { "DELETE", "/status/201", Outcome.Completes, LogLevel.Warning, "Created: {url}" },
        { "DELETE", "/status/404", Outcome.Fails, LogLevel.Error, "NotFound: {url}" },
        { "DELETE", "/status/500", Outcome.Fails, LogLevel.Error, "InternalServerError: {url}" },
        { "DELETE", "dead", Outcome.Fails, LogLevel.Error, "Unexpected response code. Response code is ConnectFailure" },
    };

    [Theory]
    [MemberData(nameof(StatusTable))]
    public void Each_status_gives_its_result_and_log_line(string verb, string path, Outcome expected, LogLevel level, string text)
    {
        // "dead" is a marker and not a path: it selects an address outside the fixture server,
        // where the connection is expected to fail.
        var url = path == "dead" ? DeadPort.Url + "/ars/1" : server.Url(path);
        var body = new ArModelUpdate { Published = true };
        // A delete yields no record, so its task is continued into one that gives null. GetResult
        // rethrows the original exception, whereas Wait or Result would wrap it in an
        // AggregateException and the type check below would fail.
        Task<ArModel?> Send() => verb switch
        {
            "GET" => wrapper.GetAsync<ArModel>(url),
            "POST" => wrapper.PostAsync<ArModelUpdate, ArModel>(url, body),
            "PATCH" => wrapper.PatchAsync<ArModelUpdate, ArModel>(url, body),
            _ => wrapper.DeleteAsync(url).ContinueWith(t => { t.GetAwaiter().GetResult(); return (ArModel?)null; }, TaskScheduler.Default),
        };

        Exception? failure = null;
        ArModel? record = null;
        // Catches whatever comes, so that the switch can judge it against the expected outcome and
        // an unexpected exception is reported there.
        try { record = Run(Send); }
        catch (Exception e) { failure = e; }

        switch (expected)
        {
            case Outcome.Record:
                Assert.Null(failure);
                Assert.NotNull(record);
                Assert.Equal(7, record.Id); // member names matched ignoring case
                Assert.True(record.Published);
                break;
            // These two look the same here because Send gives null for a finished delete.
            case Outcome.None or Outcome.Completes:
                Assert.Null(failure);
                Assert.Null(record);
                break;
            case Outcome.Fails:
                Assert.IsType<HttpRequestException>(failure);
                break;
        }
        // The address is known only at run time, as the server's port is, so it is filled into the
        // expected text here. On failure the message lists the whole log.
        Assert.True(Logs.Contains(level, text.Replace("{url}", url)),
            $"No {level} line \"{text.Replace("{url}", url)}\" in:\n" + string.Join("\n", Logs.Entries));
        // A case whose decisive line is no error must not log some other error. The exempted text
        // is needed for DELETE with 201, which logs "Unexpected response code is recieved" as an
        // error before its decisive warning.
        if (expected != Outcome.Fails && level != LogLevel.Error)
            Assert.DoesNotContain(Logs.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith("Unexpected response code is recieved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delete_with_an_unexpected_success_status_logs_the_error_then_the_warning()
    {
        var url = server.Url("/status/202");
        Run(() => wrapper.DeleteAsync(url));
        // Info lines are left out; the array comparison then checks the count and the order of the
        // rest. 202 is a success status that the wrapper does not expect, so it warns but does not
        // throw.
        var lines = Logs.Entries.Where(e => e.Level != LogLevel.Info).Select(e => (e.Level, e.Message)).ToArray();
        Assert.Equal(new[]
        {
            (LogLevel.Error, "Unexpected response code is recieved. Response code is : Accepted"),
            (LogLevel.Warning, "Accepted: " + url),
        }, lines);
    }

    [Fact]
    public void A_body_that_fits_no_record_fails_the_task_with_an_error_line()
    {
        // The server answers 200 with the array [1,2,3], which cannot become an ArModel object.
        // Unlike a bad status, this reaches the caller as an exception, and its message has to be
        // in the log too.
        var error = Assert.ThrowsAny<System.Text.Json.JsonException>(() => Run(() => wrapper.GetAsync<ArModel>(server.Url("/odd"))));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(error.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_url_that_cannot_be_sent_fails_the_task()
    {
        // The text is no absolute address, so this fails before anything is sent. It throws, while
        // an unreachable server gives null.
        Assert.Throws<UriFormatException>(() => Run(() => wrapper.GetAsync<ArModel>("not a url")));
        Assert.True(Logs.Contains(LogLevel.Error, "not a url"));
    }

    [Fact]
    public void A_post_without_a_record_sends_no_body_and_no_content_type_while_a_record_goes_as_json()
    {
        // The fixture is shared, so without this the requests at index 0 and 1 could be those of
        // an earlier test.
        server.Requests.Clear();
        // The type arguments have to be written out, since null gives the compiler nothing to
        // infer them from.
        Run(() => wrapper.PostAsync<ArModelCreate, ArModel>(server.Url("/status/200"), null));
        Run(() => wrapper.PostAsync<ArModelCreate, ArModel>(server.Url("/status/200"), new ArModelCreate { Id = 5 }));

        var requests = server.Requests.All;
        Assert.Equal(("POST", null, ""), (requests[0].Method, requests[0].ContentType, requests[0].Body));
        Assert.Equal("application/json", requests[1].ContentType);
        // Compares the exact text, which fixes the lower-case names, their order and that
        // published is sent even when it is false.
        Assert.Equal("{\"id\":5,\"published\":false}", requests[1].Body);
    }

    [Fact]
    public void A_client_without_a_base_url_cannot_be_made()
    {
        // The constructor itself throws, so the mistake appears when the client is made and not at
        // its first request. The warning is logged as well.
        Assert.Throws<InvalidOperationException>(() => new CacheArService(""));
        Assert.True(Logs.Contains(LogLevel.Warning, "Unable to get url."));
    }
}
