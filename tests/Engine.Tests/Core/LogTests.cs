/*
 * Checks how the log holds faults until a listener takes them. MessageReceived sees each message
 * as it comes, while Listen first delivers the faults kept so far and then new ones. UnheardCount
 * shows how many are waiting, and the second test checks the limit on that number and which faults
 * survive it.
 */
namespace Fidgetorium.Engine.Tests;

public class LogTests
{
    [Fact]
    public void Faults_logged_before_anyone_listens_reach_the_first_listener_in_order()
    {
        using var host = new HeadlessHost();
        var log = host.Engine.Log;
        var observed = new List<string>();
        log.MessageReceived += e => observed.Add(e.Message); // a plain subscriber is no listener
        log.Info("started");
        log.Error("settings damaged");
        log.Warning("slow disk");
        log.Assert(false, "table broken");
        log.Exception(new InvalidOperationException("boom"));
        Assert.Equal(5, observed.Count);
        // Five messages were logged, but the info and the warning are not faults, so 3 are
        // waiting.
        Assert.Equal(3, log.UnheardCount);

        var heard = new List<(LogType, string)>();
        void Listener(LogEntry e)
        {
            heard.Add((e.Type, e.Message));
            if (e.Type == LogType.Error) log.Error("logged while handling"); // reaches the sinks only, never loops
        }
        // The kept faults are delivered inside this call, and the listener logs another error
        // during it. That error must neither come back to the listener nor be kept as unheard.
        log.Listen(Listener);
        Assert.Equal(new[] { (LogType.Error, "settings damaged"), (LogType.Assert, "table broken"), (LogType.Exception, "InvalidOperationException: boom") }, heard);
        Assert.Equal(0, log.UnheardCount);

        log.Error("while listening");
        Assert.Equal((LogType.Error, "while listening"), heard[^1]);
        Assert.Equal(0, log.UnheardCount); // heard at once, nothing kept

        log.StopListening(Listener);
        log.Error("after");
        Assert.Equal(1, log.UnheardCount);
        // Three kept faults and "while listening" make 4; "after" came once listening had stopped
        // and waits in the log.
        Assert.Equal(4, heard.Count);
    }

    [Fact]
    public void At_most_the_limit_of_unheard_faults_is_kept()
    {
        using var host = new HeadlessHost();
        var log = host.Engine.Log;
        // Goes ten past the limit, so dropping has to happen.
        for (int i = 0; i < Log.UnheardLimit + 10; i++) log.Error("fault " + i);
        var heard = new List<string>();
        log.Listen(e => heard.Add(e.Message));
        Assert.Equal(Log.UnheardLimit, heard.Count);
        Assert.Equal("fault 0", heard[0]); // the first faults are the ones kept
    }
}
