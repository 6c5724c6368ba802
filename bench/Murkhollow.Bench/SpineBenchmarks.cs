/*
 * Measures two engine paths with BenchmarkDotNet: raising an event and running a frame. Each class
 * builds its own runtime in its global setup, which keeps object creation out of the timings, and
 * shuts it down in its cleanup. The event class registers ten listeners that all add to one
 * counter held by the benchmark object. The frame class drives a headless host over a root object
 * with one child per component.
 */
using BenchmarkDotNet.Attributes;
using Murkhollow.Engine;

namespace Murkhollow.Bench;

/// <summary>Raising an event that ten handlers hear, none of them claiming it.</summary>
[MemoryDiagnoser]
public class EventCallBenchmarks
{
    private EngineRuntime _runtime;
    private GameEventDispatcher _bus;
    private EventArgs1Int _args;
    private int _heard;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.Echo = false;
        _runtime = new EngineRuntime();
        _bus = new GameObject("Events").AddComponent<GameEventDispatcher>();
        for (int i = 0; i < 10; i++)
        {
            var listener = new Listener(this);
            // The last argument runs from 100 to 190, so no two listeners share a value.
            _bus.Register("ClickCard", listener.Handle, 100 + 10 * i);
        }

        _args = new EventArgs1Int(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Shutdown();

    [Benchmark]
    public int CallTenHandlers()
    {
        _bus.Call("ClickCard", _args);
        // Returning the total gives the benchmark a result that depends on the handlers having
        // run.
        return _heard;
    }

    [Benchmark]
    public int CallInverselyTenHandlers()
    {
        _bus.CallInversely("ClickCard", _args);
        return _heard;
    }

    private sealed class Listener
    {
        private readonly EventCallBenchmarks _owner;

        public Listener(EventCallBenchmarks owner) => _owner = owner;

        public bool Handle(EventArgs e)
        {
            // With the argument 3, a call that reaches all ten listeners adds 30. The total
            // carries over from one invocation to the next, so only its growth has meaning.
            _owner._heard += e.Int(0);
            return false;
        }
    }
}

/// <summary>One headless frame with 1,000 active game components, each counting its frame time.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private EngineRuntime _runtime;
    private HeadlessHost _host;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.Echo = false;
        _runtime = new EngineRuntime();
        _host = new HeadlessHost(_runtime);
        var root = new GameObject("root");
        for (int i = 0; i < Components; i++)
        {
            new GameObject("c" + i, root.Transform).AddComponent<Ticker>();
        }

        // Past the first frame, where the components start.
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Shutdown();

    [Benchmark]
    public void FrameWithActiveComponents() => _host.RunFrame();

    private sealed class Ticker : BehaviourEx
    {
        private float _elapsed;

        public override void LocalUpdate(float deltaTime) => _elapsed += deltaTime;
    }
}
