/*
 * Covers the services that compute triangulations and hulls on worker threads and hand results
 * back through callbacks. A request is queued with its callback, workers compute it, and the
 * callback runs only when the owner calls ActivateCallbacks. Without a step counter, results
 * arrive at some drain after they finish, so tests poll with DrainUntil. With one, results are due
 * at a fixed step, and the drain supplies them then even if the workers are behind.
 */
using System.Numerics;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Platform.Tests.Geometry;

public class TriangulationServiceTests
{
    private static readonly Vector2[] Square = TestShapes.Square(0, 10);

    /// <summary>
    /// Drains repeatedly until the condition holds. The 20 s deadline turns a lost completion into
    /// a failed test instead of a hang, and the short sleep leaves the workers time to run.
    /// </summary>
    private static void DrainUntil(Func<bool> done, Func<int> drain)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "completions never arrived");
            drain();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Callbacks_run_only_inside_ActivateCallbacks_on_the_calling_thread()
    {
        using var service = new TriangulationService(workerCount: 2);
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            service.Triangulate<Vector2>(Square, null, TestShapes.RandomPoints(500, 0, 10, i), p => p, r =>
            {
                Assert.True(r.Succeeded, r.Message);
                // The list needs no lock as long as callbacks run on the draining thread, which is
                // the very rule the assertions below check.
                threads.Add(Environment.CurrentManagedThreadId);
            });
        }

        // Workers finish on their own, but nothing is delivered until the owner drains.
        SpinWait.SpinUntil(() => false, 200);
        Assert.Empty(threads);
        DrainUntil(() => threads.Count == 8, service.ActivateCallbacks);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void A_shared_signal_wakes_the_waiter_for_each_finished_request_of_either_service()
    {
        var signal = new CompletionSignal();
        using var triangulation = new TriangulationService(workerCount: 1, signal: signal);
        using var hull = new HullService(signal: signal);
        var delivered = 0;
        var seen = signal.Count;
        // With nothing submitted the count cannot move, so the wait has to time out and return
        // false.
        Assert.False(signal.WaitPast(seen, 20));
        triangulation.Triangulate<Vector2>(Square, null, TestShapes.RandomPoints(300, 0, 10, 3), p => p, _ => delivered++);
        hull.ConvexHull<Vector2>(TestShapes.RandomPoints(300, 0, 10, 4), p => p, _ => delivered++);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (triangulation.PendingCount + hull.PendingCount > 0)
        {
            // The count is read before draining. A request finishing between the drain and the
            // wait then already lies past this value and ends the wait at once; reading it
            // afterwards could miss that signal and sleep on.
            seen = signal.Count;
            // Waits only if this round delivered nothing and work is still outstanding; otherwise
            // the loop goes round again without blocking.
            if (triangulation.ActivateCallbacks() + hull.ActivateCallbacks() == 0 && triangulation.PendingCount + hull.PendingCount > 0)
            {
                // no polling: the wait ends only because a worker raised the signal
                Assert.True(signal.WaitPast(seen, 20_000), "a finished request did not raise the signal");
            }

            Assert.True(DateTime.UtcNow < deadline, "completions never arrived");
        }

        Assert.Equal(2, delivered);
    }

    private sealed record Rec(int Id, Vector2 At);

    [Theory]
    [InlineData(0, 0)] // free points inside and well outside the square
    [InlineData(1, 1)] // with a hole
    [InlineData(2, 2)] // with free points on the contour and repeated
    public void A_shared_point_set_gives_the_result_the_same_points_in_a_list_give(int seed, int shape)
    {
        using var service = new TriangulationService(workerCount: 1);
        // Contour and hole records get negative ids and free points ids from 0 up, so the last
        // assertion can tell that free points really reached the mesh.
        var outer = TestShapes.Square(0, 10).Select((p, i) => new Rec(-1 - i, p)).ToArray();
        IReadOnlyList<IReadOnlyList<Rec>>? holes = shape == 1 ? [new Rec[] { new(-10, new(4, 4)), new(-11, new(6, 4)), new(-12, new(5, 6)) }] : null;
        var free = TestShapes.RandomPoints(400, -5, 15, seed).Select((p, i) => new Rec(i, p)).ToList();
        if (shape == 2)
        {
            // Two records share a spot on the bottom edge and one repeats the first free point, so
            // both paths must choose the same record among equals.
            free.AddRange([new Rec(1000, new(5, 0)), new Rec(1001, new(5, 0)), new Rec(1002, free[0].At)]);
        }

        TriangulationResult<Rec>? fromList = null;
        TriangulationResult<Rec>? fromSet = null;
        service.Triangulate(outer, holes, free, static r => r.At, r => fromList = r);
        service.TriangulateShared(outer, holes, new TriangulationPoints<Rec>(free, static r => r.At), static r => r.At, r => fromSet = r);
        DrainUntil(() => fromList != null && fromSet != null, service.ActivateCallbacks);

        Assert.True(fromSet!.Succeeded, fromSet.Message);
        // Vertices are compared as records, ids included, so it is not enough for the two meshes
        // to have the same shape.
        Assert.Equal(fromList!.Vertices, fromSet.Vertices);
        Assert.Equal(fromList.Sources, fromSet.Sources);
        Assert.Equal(fromList.Triangles, fromSet.Triangles);
        Assert.Equal(fromList.Positions, fromSet.Positions);
        Assert.Contains(fromSet.Vertices, static v => v.Id >= 0);
    }

    [Fact]
    public void Cancelled_request_never_calls_back_even_when_already_computed()
    {
        // One worker takes the requests in turn, so once the second has been delivered the first
        // had its chance as well and a missing callback is no matter of timing.
        using var service = new TriangulationService(workerCount: 1);
        bool cancelledRan = false;
        bool otherRan = false;
        GeometryJobHandle cancelled = service.Triangulate<Vector2>(Square, null, TestShapes.RandomPoints(200, 0, 10, 1), p => p, _ => cancelledRan = true);
        GeometryJobHandle other = service.Triangulate<Vector2>(Square, null, TestShapes.RandomPoints(200, 0, 10, 2), p => p, _ => otherRan = true);

        // Give the one worker time to finish the first job, so the cancel hits a computed result.
        SpinWait.SpinUntil(() => false, 300);
        cancelled.Cancel();
        DrainUntil(() => otherRan, service.ActivateCallbacks);
        Assert.False(cancelledRan);
        Assert.True(cancelled.IsCancelled);
        Assert.True(other.IsDelivered);
        // A cancelled request must leave the pending count too, or an owner waiting for zero would
        // wait forever.
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void Cancel_after_delivery_changes_nothing()
    {
        using var service = new TriangulationService(workerCount: 1);
        int calls = 0;
        GeometryJobHandle handle = service.Triangulate<Vector2>(Square, null, [], p => p, _ => calls++);
        DrainUntil(() => calls == 1, service.ActivateCallbacks);
        // Delivery is final: a late cancel does not change the handle's state, and a further drain
        // finds nothing to run.
        handle.Cancel();
        Assert.False(handle.IsCancelled);
        Assert.Equal(0, service.ActivateCallbacks());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Invalid_input_arrives_as_a_failure_result()
    {
        using var service = new TriangulationService();
        TriangulationResult<Vector2>? result = null;
        // A bow tie outline crosses itself. The refusal travels through the callback as a status,
        // so the caller needs no exception handling for bad shapes.
        service.Triangulate<Vector2>([new(0, 0), new(2, 2), new(2, 0), new(0, 2)], null, null, p => p, r => result = r);
        DrainUntil(() => result != null, service.ActivateCallbacks);
        Assert.Equal(TriangulationStatus.SelfIntersection, result!.Status);
        Assert.Empty(result.Triangles);
    }

    [Fact]
    public void Request_keeps_the_input_it_was_given()
    {
        using var service = new TriangulationService(workerCount: 1);
        var outline = new List<Vector2>(Square);
        TriangulationResult<Vector2>? result = null;
        service.Triangulate<Vector2>(outline, null, null, p => p, r => result = r);
        // Emptying the caller's list right after submitting would spoil the result if the request
        // still read from it; the area of 100 shows that it does not.
        outline.Clear();
        DrainUntil(() => result != null, service.ActivateCallbacks);
        Assert.Equal(100, result!.ComputeArea(), 1e-9);
    }

    [Fact]
    public void Callback_submitting_new_work_does_not_extend_the_current_drain()
    {
        using var service = new TriangulationService(workerCount: 1);
        int calls = 0;
        // Each callback submits the next request until three have run, so work keeps being added
        // from inside a drain.
        void Submit()
        {
            service.Triangulate<Vector2>(Square, null, null, p => p, _ =>
            {
                calls++;
                if (calls < 3)
                {
                    Submit();
                }
            });
        }

        Submit();
        DrainUntil(() => calls == 1, service.ActivateCallbacks);
        SpinWait.SpinUntil(() => false, 200);
        // The second request has had 200 ms to finish. Its callback submits a third, which must
        // wait for a later drain, hence exactly one delivery here and calls at 2.
        Assert.Equal(1, service.ActivateCallbacks());
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Dispose_stops_the_workers_and_refuses_new_requests()
    {
        var service = new TriangulationService(workerCount: 2);
        service.Triangulate<Vector2>(Square, null, null, p => p, _ => { });
        // Disposed straight after submitting, so the request may still be unfinished; the second
        // Dispose shows that repeating the call is harmless.
        service.Dispose();
        service.Dispose();
        Assert.Throws<ObjectDisposedException>(() => service.Triangulate<Vector2>(Square, null, null, p => p, _ => { }));
    }

    [Fact]
    public void Hull_service_delivers_the_hull_with_its_records()
    {
        using var service = new HullService();
        HullResult<Vector2>? result = null;
        // Points 1 and 4 lie inside the outline of the other four, so the indices skip them and
        // the vertices must follow the same order.
        Vector2[] points = [new(0, 0), new(2, 1), new(4, 0), new(4, 4), new(2, 2), new(0, 4)];
        service.ConvexHull<Vector2>(points, p => p, r => result = r);
        DrainUntil(() => result != null, service.ActivateCallbacks);
        Assert.Equal([0, 2, 3, 5], result!.Indices);
        Assert.Equal([points[0], points[2], points[3], points[5]], result.Vertices);
    }

    /// <summary>
    /// Pairs a delay in steps with a pause in milliseconds for the workers, so the due step is
    /// tested both with and without slow workers.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 30)]
    [InlineData(3, 30)]
    public void With_a_step_counter_results_arrive_at_the_due_step_in_request_order_however_slow_the_workers(int delay, int pauseMs)
    {
        // The test owns the clock: the service reads this local through the lambda, and time moves
        // only where the test increments it.
        long step = 10;
        using var service = new TriangulationService(workerCount: 2, step: () => step, delaySteps: delay) { WorkerPause = TimeSpan.FromMilliseconds(pauseMs) };
        var order = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            int id = i;

            // big and small requests mixed, so the two workers finish out of order
            service.Triangulate<Vector2>(Square, null, TestShapes.RandomPoints(id % 2 == 0 ? 3000 : 10, 0, 10, id), p => p, _ => order.Add(id));
        }

        // finished or not, nothing is handed back before its step
        SpinWait.SpinUntil(() => false, 100);
        // With a delay of 3, steps 10, 11 and 12 deliver nothing and step 13 delivers all six.
        // With a delay of 0 the loop is skipped and the results are due at the step of submission.
        for (int s = 0; s < delay; s++)
        {
            Assert.Equal(0, service.ActivateCallbacks());
            step++;
        }

        Assert.Equal(6, service.ActivateCallbacks());
        // Order follows submission and not completion, which keeps the outcome independent of
        // thread timing.
        Assert.Equal([0, 1, 2, 3, 4, 5], order);
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void A_cancelled_request_on_a_clocked_service_is_dropped_without_waiting_for_it()
    {
        long step = 0;
        // The pause of 2 s is twice the limit asserted below, so a drain that waited for the
        // worker would clearly exceed it.
        using var service = new TriangulationService(workerCount: 1, step: () => step) { WorkerPause = TimeSpan.FromSeconds(2) };
        var delivered = new List<int>();
        var first = service.Triangulate<Vector2>(Square, null, null, p => p, _ => delivered.Add(1));
        first.Cancel();
        var watch = System.Diagnostics.Stopwatch.StartNew();

        // the worker still sleeps over the cancelled job: the drain must not wait for it
        Assert.Equal(0, service.ActivateCallbacks());
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), "the drain waited for a cancelled request");
        Assert.Empty(delivered);
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void Due_requests_a_busy_worker_has_not_taken_are_computed_at_their_step_with_the_same_results()
    {
        long step = 0;
        // The service without a clock serves as the reference: its worker computes all five
        // requests, and the clocked service must match them.
        using var workers = new TriangulationService(workerCount: 1);
        using var clocked = new TriangulationService(workerCount: 1, step: () => step) { WorkerPause = TimeSpan.FromMilliseconds(300) };
        var byWorkers = new TriangulationResult<Vector2>?[5];
        var atStep = new TriangulationResult<Vector2>?[5];
        for (int i = 0; i < 5; i++)
        {
            int id = i;
            var points = TestShapes.RandomPoints(200 + 300 * id, 0, 10, id);
            workers.Triangulate<Vector2>(Square, null, points, p => p, r => byWorkers[id] = r);
            clocked.Triangulate<Vector2>(Square, null, points, p => p, r => atStep[id] = r);
        }

        DrainUntil(() => Array.TrueForAll(byWorkers, static r => r != null), workers.ActivateCallbacks);

        // the one slowed worker holds at most one request for 300 ms: the step computes the others meanwhile
        Assert.Equal(5, clocked.ActivateCallbacks());
        // The owner computes what the worker has not taken: four requests if the worker holds one,
        // five if it had not yet started.
        Assert.InRange(clocked.RunByOwner, 4, 5);
        for (int i = 0; i < 5; i++)
        {
            // Triangles and positions must agree exactly, so it makes no difference to the caller
            // which thread computed a request.
            Assert.Equal(byWorkers[i]!.Triangles, atStep[i]!.Triangles);
            Assert.Equal(byWorkers[i]!.Positions, atStep[i]!.Positions);
        }
    }
}
