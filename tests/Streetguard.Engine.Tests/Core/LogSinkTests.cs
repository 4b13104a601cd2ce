/*
 * Overfills a LogSink to show that its entry list is capped and drops the oldest lines, while the
 * warning and error counts still include dropped ones.
 */
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Tests.Core;

public class LogSinkTests
{
    [Fact]
    public void The_record_keeps_the_newest_lines_while_the_counts_cover_the_whole_run()
    {
        using var log = new LogSink { EchoToConsole = false };
        int total = LogSink.RecordCapacity + 500;
        int warnings = 0;
        for (int i = 0; i < total; i++)
        {
            bool warn = i % 10 == 0;
            if (warn) warnings++;
            log.Write(warn ? LogLevel.Warning : LogLevel.Info, "line " + i);
        }
        log.Write(LogLevel.Error, "last");

        Assert.Equal(LogSink.RecordCapacity, log.Entries.Count);
        Assert.Equal("last", log.Entries.Last().Message);
        Assert.Equal("line " + (total - LogSink.RecordCapacity + 1), log.Entries.First().Message);
        Assert.False(log.Contains("line 0"));
        Assert.Equal(warnings, log.WarningCount);
        Assert.Equal(1, log.ErrorCount);
    }
}
