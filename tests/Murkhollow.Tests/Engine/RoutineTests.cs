/*
 * Checks when coroutines resume, by having them write to a log between yields and stepping a
 * HeadlessHost frame by frame. Steps goes through the kinds of wait in turn and hands over to
 * Inner for the nested case. The runtime must exist before the host and the GameObject.
 */
using System.Collections;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Engine;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
    }

    private static IEnumerator Steps(List<string> log, Func<bool> gate)
    {
        log.Add("start");
        yield return null;
        log.Add("next-frame");
        yield return new WaitForSeconds(0.1f);
        log.Add("after-seconds");
        yield return new WaitUntil(gate);
        log.Add("after-gate");
        yield return Inner(log);
        log.Add("after-inner");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return new WaitForEndOfFrame();
        log.Add("inner-eof");
    }

    [Fact]
    public void Routine_waits_as_asked_and_runs_nested_iterators()
    {
        var rt = new EngineRuntime();
        var host = new HeadlessHost(rt);
        var go = new GameObject("runner");
        var r = go.AddComponent<Runner>();
        var log = new List<string>();
        bool open = false;
        r.StartCoroutine(Steps(log, () => open));
        // The body runs up to its first yield inside StartCoroutine, before a frame has passed.
        Assert.Equal(new[] { "start" }, log);
        host.RunFrame();
        Assert.Equal("next-frame", log[^1]);
        // At 1/30 s a frame, 0.1 s is about three frames; the fourth leaves room for rounding.
        host.RunFrames(4);
        Assert.Equal("after-seconds", log[^1]);
        host.RunFrames(3);
        Assert.Equal("after-seconds", log[^1]);
        // The lambda captured the variable, so the waiting routine sees this change. The next
        // single frame then runs through the gate, the inner routine, its end-of-frame wait and
        // back to the outer one.
        open = true;
        host.RunFrame();
        Assert.Equal(new[] { "start", "next-frame", "after-seconds", "after-gate", "inner", "inner-eof", "after-inner" }, log);
    }

    [Fact]
    public void Hiding_the_object_stops_its_routines()
    {
        var rt = new EngineRuntime();
        var host = new HeadlessHost(rt);
        var go = new GameObject("runner");
        var r = go.AddComponent<Runner>();
        var log = new List<string>();
        r.StartCoroutine(Steps(log, () => true));
        go.SetActive(false);
        // Ten frames would be enough to finish the routine, as its gate is open from the start.
        host.RunFrames(10);
        Assert.Equal(new[] { "start" }, log);
    }
}
