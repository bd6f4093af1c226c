/*
 * Checks remote values from the parsing of their source to their use: a fetch reads the answer,
 * and a separate activation makes its values visible through GetValue and Keys. Start puts the
 * options in place and builds a headless engine, after which the test takes
 * RemoteConfigService.DefaultInstance. Continuations meant for the main thread run during frames,
 * so tests pump the host with RunUntilDone until their tasks are complete. Source files are
 * written into a temporary directory that belongs to the test.
 */
using System.Text;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Platform.RemoteConfig;

namespace Mawpole.Engine.Tests.Platform;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("mawpole-remote-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>
    /// A null kind means that Parse returns no source and gives a reason instead. Missing or blank
    /// text is no error: it yields a source of kind None.
    /// </summary>
    [Theory]
    [InlineData(null, RemoteConfigSourceKind.None, null)]
    [InlineData("   ", RemoteConfigSourceKind.None, null)]
    [InlineData("http://127.0.0.1:9/config.json", RemoteConfigSourceKind.Http, null)]
    [InlineData("https://config.example/mawpole?v=2", RemoteConfigSourceKind.Http, null)]
    [InlineData("relative/remote.json", RemoteConfigSourceKind.File, null)]
    [InlineData("ftp://config.example/remote.json", null, "only http and https")]
    [InlineData("file:///etc/passwd", null, "only http and https")]
    [InlineData("http://", null, "not a valid address")]
    public void Sources_are_a_file_or_an_http_address_and_nothing_else(string? text, RemoteConfigSourceKind? kind, string? error)
    {
        var source = RemoteConfigSource.Parse(text, out var why);

        Assert.Equal(kind, source?.Kind);
        if (error is null)
        {
            Assert.Null(why);
        }
        else
        {
            Assert.Contains(error, why);
        }

        if (kind == RemoteConfigSourceKind.File)
        {
            // A relative path is made absolute while parsing, so the location no longer depends on
            // the current directory.
            Assert.True(Path.IsPathRooted(source!.Location));
        }
    }

    [Fact]
    public void Bad_source_on_the_command_line_is_dropped_with_one_warning()
    {
        Log.WriteToConsole = false;
        Log.Clear();

        var options = RemoteConfigOptions.FromCommandLine("ftp://config.example/x");

        // The rejected text becomes the None source, so the game starts as if no source had been
        // given, and the warning carries the parser's reason.
        Assert.Equal(RemoteConfigSourceKind.None, options.Source.Kind);
        var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("only http and https", warning.Text);
    }

    [Fact]
    public async Task File_values_are_fetched_activated_and_the_caller_continues_on_the_main_thread()
    {
        var file = Write("remote.json", """{"GameData":{"BannerData":"Orvia"},"Flag":"on","Count":3}""");
        var host = Start(new RemoteConfigOptions { Source = Source(file) });
        // The preferences live in the same directory as the source file, so a copy of the remote
        // values saved beside them would show up in the listing at the end.
        Preferences.Store = PreferencesStore.Open(Path.Combine(m_Dir, "preferences.json"));
        var service = RemoteConfigService.DefaultInstance;
        var mainThread = Environment.CurrentManagedThreadId;
        var continuedOn = -1;

        var fetched = service.FetchAsync().ContinueWithOnMainThread(_ => continuedOn = Environment.CurrentManagedThreadId);
        // The continuation needs this thread to run frames, so the host is pumped here instead of
        // awaiting the task.
        Assert.True(host.RunUntilDone(() => fetched.IsCompleted));

        Assert.Equal(mainThread, continuedOn);
        Assert.Equal(LastFetchStatus.Success, service.LastFetchStatus);
        // Fetched but not yet activated: the key still reads as empty text.
        Assert.Equal(string.Empty, service.GetValue("Flag").StringValue);

        // The activation's own task is kept apart from its continuation, because its result, true
        // when new values were taken over, is read below.
        var activated = service.ActivateAsync();
        var afterActivate = activated.ContinueWithOnMainThread(_ => { });
        Assert.True(host.RunUntilDone(() => afterActivate.IsCompleted));
        Assert.True(await activated);
        // An object comes back as its JSON text and the number 3 as "3", so callers get strings
        // whatever the type in the file.
        Assert.Equal("""{"BannerData":"Orvia"}""", service.GetValue("GameData").StringValue);
        Assert.Equal("3", service.GetValue("Count").StringValue);
        // The file lists GameData, Flag, Count; Keys gives them in sorted order.
        Assert.Equal(["Count", "Flag", "GameData"], service.Keys);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);

        // Nothing is kept for the next launch: no file beside the preferences, an empty start.
        Assert.Equal(["remote.json"], Directory.GetFiles(m_Dir).Select(Path.GetFileName));
        Start(new RemoteConfigOptions());
        Assert.Empty(RemoteConfigService.DefaultInstance.Keys);
    }

    /// <summary>
    /// Pairs a part of the expected error with the bytes that cause it; null bytes mean that there
    /// is no file. In the size case the 65,536 x's and 15 characters around them make 65,551 bytes
    /// of valid JSON, just over 64 KiB.
    /// </summary>
    public static TheoryData<string, byte[]?> BadFiles => new()
    {
        { "the answer is empty", []},
        { "the answer is empty", " \r\n "u8.ToArray() },
        { "not valid JSON", """{"GameData": """u8.ToArray() },
        { "not an object of values", "[1,2]"u8.ToArray() },
        { "not an object of values", "null"u8.ToArray() },
        { "larger than 64 KiB", Encoding.UTF8.GetBytes("{\"GameData\":\"" + new string('x', 64 * 1024) + "\"}") },
        { "the file does not exist", null },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_bad_answer_fails_the_fetch_with_one_warning_and_keeps_the_active_values(string cause, byte[]? body)
    {
        var file = Write("remote.json", """{"GameData":"kept"}""");
        var host = Start(new RemoteConfigOptions { Source = Source(file) });
        var service = RemoteConfigService.DefaultInstance;
        // A good answer is fetched and activated first, so that there are active values which the
        // failure below could damage.
        var first = service.FetchAsync().ContinueWithOnMainThread(_ => (Task)service.ActivateAsync());
        Assert.True(host.RunUntilDone(() => first.IsCompleted));
        Assert.Equal("kept", service.GetValue("GameData").StringValue);
        // The source keeps its path while the file behind it is replaced, or stays deleted when
        // the body is null, so the same service meets the bad answer on its second fetch.
        File.Delete(file);
        if (body is not null)
        {
            File.WriteAllBytes(file, body);
        }

        var fetched = service.FetchAsync().ContinueWithOnMainThread(_ => { });
        Assert.True(host.RunUntilDone(() => fetched.IsCompleted));
        var activated = service.ActivateAsync();
        var afterActivate = activated.ContinueWithOnMainThread(_ => { });
        Assert.True(host.RunUntilDone(() => afterActivate.IsCompleted));

        Assert.Equal(LastFetchStatus.Failure, service.LastFetchStatus);
        Assert.Contains(cause, service.LastFetchError);
        var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(cause, warning.Text);
        // After the failed fetch there is nothing new to activate, so the result is false and the
        // earlier value stays.
        Assert.False(await activated);
        Assert.Equal("kept", service.GetValue("GameData").StringValue);
    }

    [Fact]
    public void With_no_source_the_fetch_succeeds_with_no_values()
    {
        var host = Start(new RemoteConfigOptions());
        var service = RemoteConfigService.DefaultInstance;

        var done = service.FetchAsync().ContinueWithOnMainThread(_ => service.ActivateAsync());
        Assert.True(host.RunUntilDone(() => done.IsCompleted));

        // Having no source counts as success with an empty answer, so the game sees no failure and
        // the log gets no warning.
        Assert.Equal(LastFetchStatus.Success, service.LastFetchStatus);
        Assert.Empty(service.Keys);
        Assert.Equal(string.Empty, service.GetValue("GameData").StringValue);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_dependency_check_answers_on_a_worker_with_the_configured_status()
    {
        var host = Start(new RemoteConfigOptions { DependencyStatus = DependencyStatus.UnavailableMissing });
        var mainThread = Environment.CurrentManagedThreadId;
        var check = RemoteConfigService.CheckAndFixDependenciesAsync();
        var seen = (DependencyStatus?)null;
        var onMain = false;

        var done = check.ContinueWithOnMainThread(t =>
        {
            // Reading Result of a failed task would throw, so a failure is recorded as null and
            // the comparison below reports it. An unavailable status is an ordinary result, not a
            // failed task.
            seen = t.IsCompletedSuccessfully ? t.Result : null;
            onMain = Environment.CurrentManagedThreadId == mainThread;
        });
        Assert.True(host.RunUntilDone(() => done.IsCompleted));

        Assert.Equal(DependencyStatus.UnavailableMissing, seen);
        Assert.True(onMain);
    }

    /// <summary>
    /// The options must be current before the engine is built, so tests call this first and take
    /// DefaultInstance afterwards.
    /// </summary>
    private static HeadlessHost Start(RemoteConfigOptions options)
    {
        RemoteConfigOptions.Current = options;
        return TestWorld.Start();
    }

    /// <summary>
    /// Drops the parser's reason, so it suits text known to be valid; for a bad address the result
    /// would be null despite the operator.
    /// </summary>
    private static RemoteConfigSource Source(string text) => RemoteConfigSource.Parse(text, out _)!;

    private string Write(string name, string text)
    {
        var path = Path.Combine(m_Dir, name);
        File.WriteAllText(path, text);
        return path;
    }
}
