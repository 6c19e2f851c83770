using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;

namespace Ironshift.Bench.Navigation;

/// <summary>
/// One engine frame of a 200 x 200 unit city (100 buildings, some turned) with 100 agents: each agent picks a new
/// destination across the city once a second, the agents staggered over the second, and all of them steer every
/// frame. Target: under 1 ms per frame in all, no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class NavigationBenchmarks
{
    public const int Agents = 100;
    public const int Buildings = 100;
    public const float CityHalf = 100f;
    public const int DestinationCount = 512;

    private Engine _engine = null!;

    [Params(0.5f, 1f)]
    public float CellSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var random = new Random(7);
        _engine.CreateScene("City", s =>
        {
            // A 10 x 10 block plan on a 20-unit pitch: buildings 8 to 14 units wide, every seventh turned.
            var footprints = new List<NavFootprint>();
            for (int bz = 0; bz < 10; bz++)
            {
                for (int bx = 0; bx < 10; bx++)
                {
                    var centre = new Vector3(-90f + bx * 20f, 0f, -90f + bz * 20f);
                    var size = new Vector3(8f + random.NextSingle() * 6f, 10f, 8f + random.NextSingle() * 6f);
                    float yaw = (bx + bz * 10) % 7 == 0 ? 30f : 0f;
                    footprints.Add(NavFootprint.Box(centre, size, yaw));
                }
            }
            var settings = NavBakeSettings.ForArea(new Vector2(-CityHalf), new Vector2(CityHalf), CellSize);
            var grid = NavSystem.Of(s).Bake(settings, footprints);

            var destinations = new Vector3[DestinationCount];
            for (int i = 0; i < destinations.Length; i++)
            {
                destinations[i] = RandomStreetPoint(grid, random);
            }
            for (int i = 0; i < Agents; i++)
            {
                var go = s.CreateObject($"Agent{i}");
                go.Transform.Position = RandomStreetPoint(grid, random);
                go.AddComponent<NavMeshAgent>(a => a.speed = 3f + (i % 5));
                go.AddComponent<Replanner>(r =>
                {
                    r.Destinations = destinations;
                    r.Next = i * 7 % DestinationCount;
                    r.FirstDelay = i / (float)Agents;
                });
            }
        });
        // Past the first round of plans, so the search heap and path buffers have reached their working size.
        _engine.StepFrames(600);
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    private static Vector3 RandomStreetPoint(NavGrid grid, Random random)
    {
        while (true)
        {
            var p = new Vector3((random.NextSingle() * 2f - 1f) * (CityHalf - 2f), 0f, (random.NextSingle() * 2f - 1f) * (CityHalf - 2f));
            if (grid.IsWalkable(p))
            {
                return p;
            }
        }
    }

    /// <summary>Sends its agent to the next destination of a shared list once a second, starting after its own delay.</summary>
    private sealed class Replanner : Component
    {
        public Vector3[] Destinations = [];
        public int Next;
        public float FirstDelay;
        private NavMeshAgent _agent = null!;
        private double _due;

        protected override void Start()
        {
            _agent = GetComponent<NavMeshAgent>()!;
            _due = Time.time + FirstDelay;
        }

        protected override void Update()
        {
            if (Time.time < _due)
            {
                return;
            }
            _due += 1.0;
            _agent.SetDestination(Destinations[Next]);
            Next = (Next + 1) % Destinations.Length;
        }
    }
}
