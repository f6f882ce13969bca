/*
 * Checks how remote settings are read from a template, fetched, activated and kept in a cache
 * file. Config builds the settings over canned download answers, and Fetch turns the outcome into
 * a bool. There are two sets of values: a good fetch fills one, ActivateFetched makes it the
 * active one, and GetString answers from the active set. Configs made in one test share the cache
 * path, so a new object plays a new run of the program.
 */
namespace Telvoran.Platform.Tests;

public sealed class RemoteConfigTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-rc-").FullName;
    readonly LogCapture _log = new();
    string Cache => Path.Combine(_dir, "remote-config.json");

    /// <summary>
    /// Both arguments go in as raw JSON, so a caller decides their shape; without groups the
    /// section is an empty object.
    /// </summary>
    static string Template(string parameters, string groups = "{}") => "{\"parameters\":" + parameters + ",\"parameterGroups\":" + groups + "}";

    TemplateRemoteConfig Config(params DownloadResult[] answers)
    {
        // Captured by the lambda, so it counts the fetches of this one config. The last answer
        // repeats: with a single answer, the first and second fetch both use index 0.
        int n = 0;
        return new TemplateRemoteConfig(Cache, () => Task.Run(() => answers[Math.Min(n++, answers.Length - 1)]));
    }

    /// <summary>
    /// Blocks until the fetch ends. Wait wraps a failed task's exception in AggregateException,
    /// which becomes false here; tests find the reason in the log.
    /// </summary>
    static bool Fetch(TemplateRemoteConfig config)
    {
        try
        {
            config.FetchAsync(TimeSpan.Zero).Wait();
            return true;
        }
        catch (AggregateException) { return false; }
    }

    [Fact]
    public void The_reader_takes_default_values_of_parameters_and_groups_and_leaves_out_in_app_defaults_and_bad_shapes()
    {
        var skipped = new List<string>();
        var set = RemoteConfigTemplate.Parse(Template(
            """
            {"a":{"defaultValue":{"value":"1_2"},"conditionalValues":{"c":{"value":"9"}}},
             "b":{"defaultValue":{"useInAppDefault":true}},
             "c":{"conditionalValues":{"x":{"value":"1"}}},
             "d":{"defaultValue":{"value":5}},
             "e":"plain"}
            """, """{"g":{"parameters":{"f":{"defaultValue":{"value":""}}}}}"""), out _, skipped);
        // "a" takes its default and ignores the conditional 9. "f" shows that groups are read too
        // and that an empty string counts as a value.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1_2", ["f"] = "" }, set);
        // "b" and "c" have valid shapes without a value to take, so they are left out silently.
        // "d" holds a number and "e" is not an object, so both are reported.
        Assert.Equal(["d", "e"], skipped);
    }

    /// <summary>
    /// A wrong root, a wrong type for either section, JSON cut short and text that is no JSON at
    /// all: each gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("{\"parameters\":[]}")]
    [InlineData("{\"parameterGroups\":5}")]
    [InlineData("{\"parameters\":{\"a\":")]
    [InlineData("<html>")]
    public void A_document_that_is_not_a_template_is_rejected(string json) => Assert.Null(RemoteConfigTemplate.Parse(json, out _));

    [Fact]
    public void Fetch_and_activate_keep_both_sets_so_a_failed_fetch_activates_the_last_good_one()
    {
        var good = DownloadResult.Success(Template("{\"k\":{\"defaultValue\":{\"value\":\"v1\"}}}"));
        var fail = DownloadResult.Failure("HTTP 503");

        // A first run offline with no cache: nothing to activate, every key empty.
        var first = Config(fail);
        Assert.False(Fetch(first));
        Assert.False(first.ActivateFetched());
        Assert.Equal("", first.GetString("k"));
        Assert.True(_log.Has("remote settings: the template could not be fetched: HTTP 503"));

        // Fetched but not yet activated: the old active set still answers.
        var second = Config(good);
        // This run ends without activating, so the cache is left with a fetched set that the third
        // run can pick up.
        Assert.True(Fetch(second));
        Assert.Equal("", second.GetString("k"));

        // The next run's fetch fails: activate brings what the last good fetch brought.
        var third = Config(fail);
        Assert.False(Fetch(third));
        // True although this run's fetch failed, because the set fetched by the second run is
        // still waiting in the cache.
        Assert.True(third.ActivateFetched());
        Assert.Equal("v1", third.GetString("k"));

        // Activated sets survive restarts.
        var fourth = Config(DownloadResult.Success("not json"));
        Assert.False(Fetch(fourth));
        // False this time: the third run has already activated that set, and the text that is no
        // template did not replace it.
        Assert.False(fourth.ActivateFetched());
        Assert.Equal("v1", fourth.GetString("k"));
    }

    /// <summary>
    /// All three are well-formed JSON. What makes them damaged is a value that is not a string, in
    /// the active or in the fetched set.
    /// </summary>
    [Theory]
    [InlineData("{\"active\":{\"k\":5}}")]
    [InlineData("{\"active\":{\"k\":null}}")]
    [InlineData("{\"active\":{},\"fetched\":{\"k\":null}}")]
    public void A_damaged_cache_is_moved_aside_and_the_run_starts_empty(string cache)
    {
        File.WriteAllText(Cache, cache);
        var config = Config(DownloadResult.Failure("offline"));
        Assert.False(Fetch(config));
        config.ActivateFetched();
        Assert.Equal("", config.GetString("k"));
        Assert.Single(Directory.GetFiles(_dir, "remote-config.json.damaged-*"));
        Assert.True(_log.Has("is damaged"));
    }

    [Fact]
    public void The_template_is_fetched_over_http_through_the_request_layer()
    {
        // Only the template's own path gets a template; another target would get 404 and make
        // Fetch return false.
        using var server = new LoopbackHttpServer((_, target, _) => target == "/template.json"
            ? ServerAnswer.Ok(Template("{\"rinlevels\":{\"defaultValue\":{\"value\":\"3_7_12\"}}}"))
            : new ServerAnswer(404));
        using var layer = new RequestLayer(_dir, new MainThreadQueue());
        // Nothing runs the MainThreadQueue while Fetch blocks, so the task from FetchAsync has to
        // complete without it; otherwise this test would hang.
        var config = new TemplateRemoteConfig(Cache, () => layer.FetchAsync(server.BaseUrl + "template.json", DownloadKind.RemoteTemplate));
        Assert.True(Fetch(config));
        Assert.True(config.ActivateFetched());
        Assert.Equal("3_7_12", config.GetString("rinlevels"));
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, true);
    }
}
