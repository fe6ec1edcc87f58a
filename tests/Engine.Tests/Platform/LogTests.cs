/*
 * Checks how log entries are formatted and where they go: to the sinks of the run they belong to,
 * to the process-wide Log.MessageReceived event and to a log file. Sinks get an entry at once on
 * the logging thread, while listeners hear a worker's entry only when the main thread steps the
 * next frame. Because the event is shared by the whole process, tests tag their text with Unique
 * and listen through Listener, which ignores other text and unsubscribes when disposed. Sinks and
 * listeners that fail must not disturb the code that logs.
 */
namespace Engine.Tests.Platform;

public class LogTests
{
    /// <summary>Listens to the process-wide message event for one test's own messages only.</summary>
    private sealed class Listener : IDisposable
    {
        private readonly string tag;
        public readonly List<(string message, string stack, LogLevel level, int thread)> Heard = new();

        public Listener(string tag)
        {
            this.tag = tag;
            // The event is static and holds a reference to this object, so a listener that is not
            // disposed would stay alive and go on hearing messages after its test.
            Log.MessageReceived += OnMessage;
        }

        private void OnMessage(string message, string stack, LogLevel level)
        {
            if (!message.Contains(tag, StringComparison.Ordinal)) return;
            // The lock is needed because the event is process-wide and a handler may run on more
            // than one thread. The thread id is taken inside the handler, so it shows where the
            // message was delivered, not where it was logged.
            lock (Heard) Heard.Add((message, stack, level, Environment.CurrentManagedThreadId));
        }

        public void Dispose() => Log.MessageReceived -= OnMessage;
    }

    /// <summary>
    /// A fresh GUID keeps tests that share the event from hearing each other. The "msg-" start is
    /// also part of the text that the exception test announces through ExpectLogged.
    /// </summary>
    private static string Unique() => "msg-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// The 7 milliseconds must be padded to "007" and the 5 minutes to "05", and the date passed in
    /// does not appear. Warning is the one level here whose label is shortened.
    /// </summary>
    public static TheoryData<LogLevel, string> Levels => new()
    {
        { LogLevel.Info, "14:05:09.007 [INFO] basket full" },
        { LogLevel.Warning, "14:05:09.007 [WARN] basket full" },
        { LogLevel.Error, "14:05:09.007 [ERROR] basket full" },
        { LogLevel.Exception, "14:05:09.007 [EXCEPTION] basket full" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Lines_carry_a_24_hour_time_with_milliseconds_and_the_level(LogLevel level, string expected)
    {
        Assert.Equal(expected, Log.Format(level, "basket full", new DateTime(2026, 1, 15, 14, 5, 9, 7)));
    }

    /// <summary>
    /// The exception has to be really thrown and caught: one that is only constructed has a null
    /// StackTrace, and the test below compares the trace.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try { throw new InvalidOperationException(message); }
        catch (InvalidOperationException e) { return e; }
    }

    /// <summary>
    /// With an empty prefix the separating space goes too, so the entry starts directly with the
    /// exception type.
    /// </summary>
    public static TheoryData<string, string> Prefixes => new()
    {
        { "Loader", "Loader InvalidOperationException - " },
        { "", "InvalidOperationException - " },
    };

    [Theory]
    [MemberData(nameof(Prefixes))]
    public void An_exception_entry_is_prefix_type_and_message_then_the_stack_trace(string prefix, string head)
    {
        using var host = new HeadlessHost();
        host.ExpectLogged(LogLevel.Exception, "InvalidOperationException - msg-");
        string text = Unique();
        var e = Thrown(text);
        using var listener = new Listener(text);

        Log.Exception(e, prefix);

        var (level, line) = Assert.Single(host.LogCapture.Entries, x => x.line.Contains(text, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Exception, level);
        // Splitting into at most two parts cuts only at the first line break, so a stack trace of
        // several lines stays whole in the second part.
        var lines = line.Split(Environment.NewLine, 2);
        // The time comes from the real clock, so only its shape is matched; the rest is escaped to
        // be compared literally.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d \[EXCEPTION\] " + System.Text.RegularExpressions.Regex.Escape(head + text) + "$", lines[0]);
        Assert.Equal(e.StackTrace, lines[1]);
        var heard = Assert.Single(listener.Heard);
        Assert.Equal(head + text, heard.message);
        Assert.Equal(e.StackTrace, heard.stack);
    }

    [Fact]
    public void An_entry_from_a_worker_thread_reaches_listeners_on_the_main_thread_in_the_next_frame()
    {
        using var host = HeadlessHost.Started();
        // The test's own thread plays the main thread, since it starts the host and steps its
        // frames.
        int mainThread = Environment.CurrentManagedThreadId;
        string text = Unique();
        using var listener = new Listener(text);

        int worker = -1;
        var thread = new Thread(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            Log.Warning(text);
        });
        thread.Start();
        // Joining first makes the next checks meaningful: the worker has finished logging, so an
        // empty list means the event was held back, not that it was still to come.
        thread.Join();

        Assert.NotEqual(mainThread, worker);
        Assert.Empty(listener.Heard);
        // The worker's line reaches this run's own capture at once; only the event waits for the frame.
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, text));

        host.Step();

        var heard = Assert.Single(listener.Heard);
        Assert.Equal(mainThread, heard.thread);
        Assert.Equal(LogLevel.Warning, heard.level);
        // A second frame must add nothing, which shows that the queued entry is delivered once and
        // then dropped from the queue.
        host.Step();
        Assert.Single(listener.Heard);
    }

    [Fact]
    public void An_entry_on_the_main_thread_reaches_listeners_at_once()
    {
        using var host = HeadlessHost.Started();
        string text = Unique();
        using var listener = new Listener(text);

        Log.Info(text);

        // No frame is stepped in between, so the message must have been delivered inside the
        // Log.Info call itself.
        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(listener.Heard).thread);
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new IOException("disk gone");
    }

    [Fact]
    public void A_throwing_sink_or_listener_never_reaches_the_caller_nor_stops_the_others()
    {
        using var host = new HeadlessHost();
        var after = new CaptureLogSink();
        // The broken sink goes in front and a good one at the end, so an exception that broke off
        // the loop over the sinks would keep the line from the later ones.
        host.Context.LogSinks.Insert(0, new BrokenSink());
        host.Context.LogSinks.Add(after);
        string text = Unique();
        // Throws only for this test's text, because other tests' messages may pass through the
        // same event. It is subscribed before the Listener, and delegates run in that order, so a
        // plain invocation would stop before the Listener heard anything.
        Action<string, string, LogLevel> throwing = (m, _, _) => { if (m.Contains(text, StringComparison.Ordinal)) throw new InvalidOperationException("listener"); };
        Log.MessageReceived += throwing;
        try
        {
            using var listener = new Listener(text);

            var e = Record.Exception(() => Log.Error(text));

            Assert.Null(e);
            Assert.True(after.Contains(LogLevel.Error, text));
            Assert.True(host.LogCapture.Contains(LogLevel.Error, text));
            Assert.Single(listener.Heard);
        }
        finally
        {
            // Must run even when an assertion fails, or the throwing handler would remain on the
            // static event for the rest of the process.
            Log.MessageReceived -= throwing;
        }
    }

    [Fact]
    public void The_log_file_keeps_exactly_one_previous_run()
    {
        // The Logs folder is not created here, so the sink has to make it. Its parent has a unique
        // name, and the cleanup deletes that parent.
        string dir = Path.Combine(Path.GetTempPath(), "shoppingtrip-logs-" + Guid.NewGuid().ToString("N")[..12], "Logs");
        string log = Path.Combine(dir, "player.log");
        try
        {
            // The sink is disposed at the end of each pass, so the file is closed before the next
            // one opens. The second run moves "run one" to player-prev.log; the third replaces
            // that with "run two" and leaves "run one" nowhere.
            foreach (var run in new[] { "run one", "run two", "run three" })
            {
                using var sink = new FileLogSink(log);
                sink.Write(LogLevel.Info, run);
            }

            Assert.Equal(new[] { "player-prev.log", "player.log" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal("run three" + Environment.NewLine, File.ReadAllText(log));
            Assert.Equal("run two" + Environment.NewLine, File.ReadAllText(Path.Combine(dir, "player-prev.log")));
        }
        finally
        {
            // An IOException during cleanup is swallowed so that a leftover temporary folder
            // cannot turn a passing test into a failing one.
            try { Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_loses_lines_but_never_throws()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shoppingtrip-logs-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        // A folder where the file should be: the sink cannot open it.
        string log = Path.Combine(dir, "player.log");
        Directory.CreateDirectory(log);
        try
        {
            // The constructor runs outside Record.Exception, so it too must cope with a path it
            // cannot open; only the write is checked explicitly.
            using var sink = new FileLogSink(log);
            Assert.Null(Record.Exception(() => sink.Write(LogLevel.Error, "lost")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_line_from_code_of_no_run_never_lands_in_the_capture_of_a_run_that_merely_exists()
    {
        using var host = HeadlessHost.Started();
        string tag = Unique();
        // A thread started with no flow of any run, as another test's utility code or a native callback would be.
        var thread = new Thread(() => Log.Warning("stray " + tag));
        // A thread captures the execution context when it starts, so the suppression has to
        // surround Start. Disposing it restores the flow, on the same thread as is required,
        // before the run logs its own line below.
        using (ExecutionContext.SuppressFlow())
            thread.Start();
        thread.Join();
        // Two frames give a line that had been queued for the main thread the chance to show up
        // before its absence is checked.
        host.StepFrames(2);
        Assert.False(host.LogCapture.Contains(LogLevel.Warning, tag));
        // The run's own lines still arrive.
        Log.Warning("own " + tag);
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "own " + tag));
    }
}
