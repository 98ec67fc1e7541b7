/*
 * Turns a puzzle into a shortest list of moves, or into the reason there is none. Solve first
 * answers malformed puzzles and those with locked cubes, then gives the rest to a Search, which
 * holds the state of a single run. Run numbers states in the order they are found, so a layer is a
 * range of node numbers, and works through it in batches. For each batch, worker threads fill
 * child buffers while only reading the store, then the calling thread merges the buffers into the
 * store; the two steps must not overlap. Solved walks the stored parents back to rebuild the
 * answer.
 */
using System.Diagnostics;

namespace LevelSolver;

/// <summary>
/// Breadth-first search over compact board states (white cells and which coloured cubes are still
/// coloured) with exact duplicate detection. Layers are expanded completely before the next, so the first
/// winning move found ends a shortest solution, and every shorter length has been ruled out.
/// </summary>
public static class Solver
{
    /// <summary>
    /// Must stay a multiple of ChunkStates: the buffer count is this value divided by the chunk
    /// size (16384 / 256 = 64), and a remainder would leave the last chunk of a full batch without
    /// a buffer.
    /// </summary>
    private const int BatchStates = 1 << 14;
    private const int ChunkStates = 256;

    /// <summary>The reason a search stopped by its cancellation gives.</summary>
    public const string CancelledReason = "cancelled";

    public static SolveResult Solve(Puzzle puzzle, SolverOptions? options = null)
    {
        options ??= new SolverOptions();
        var clock = Stopwatch.StartNew();
        string? fault = puzzle.FindFault();
        if (fault != null)
        {
            return new SolveResult { Status = SolveStatus.Invalid, Reason = fault, Elapsed = clock.Elapsed };
        }

        SearchSpace space;
        try
        {
            space = new SearchSpace(puzzle);
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            // Covers a level with too many coloured cubes and a box whose cell count overflows an
            // int; both become an Invalid result instead of an exception for the caller.
            return new SolveResult { Status = SolveStatus.Invalid, Reason = e.Message, Elapsed = clock.Elapsed };
        }

        var first = new Expander(space);
        // Without a buffer only the number of legal moves is taken. This runs before the
        // locked-cube test so that an unsolvable level still reports its branching.
        int startBranching = first.Expand(space.InitialKey, 0, null);
        if (space.LockedCells.Length > 0)
        {
            // A locked cube is never captured, so no sequence of moves can win.
            return new SolveResult
            {
                Status = SolveStatus.NoSolution,
                Reason = $"{space.LockedCells.Length} Locked cube(s) can never turn white",
                StartBranching = startBranching,
                Elapsed = clock.Elapsed,
            };
        }

        var search = new Search(space, options);
        return search.Run(clock, startBranching);
    }

    private sealed class Search
    {
        private readonly SearchSpace _space;
        private readonly SolverOptions _options;
        private readonly NodeStore _store;
        private readonly int _threads;
        private readonly Expander[] _expanders;
        private readonly ChildBuffer[] _buffers;
        /// <summary>
        /// Both counters are raised by the workers through Interlocked and read by the calling
        /// thread once a batch is complete.
        /// </summary>
        private long _expanded;
        private long _edges;

        public Search(SearchSpace space, SolverOptions options)
        {
            _space = space;
            _options = options;
            _store = new NodeStore(space.KeyLength);
            // Zero or a negative thread count means one thread.
            _threads = Math.Max(1, options.Threads);
            int chunks = BatchStates / ChunkStates;
            _expanders = new Expander[_threads];
            for (int t = 0; t < _threads; t++)
            {
                _expanders[t] = new Expander(space);
            }
            _buffers = new ChildBuffer[chunks];
            for (int c = 0; c < chunks; c++)
            {
                _buffers[c] = new ChildBuffer(space.KeyLength);
            }
        }

        public SolveResult Run(Stopwatch clock, int startBranching)
        {
            var store = _store;
            // The start state becomes node 0, with no parent and one path leading to it. The first
            // layer is therefore the range 0 to 1, which relies on the store being empty when Run
            // begins.
            store.FindOrAdd(_space.InitialKey, Expander.Hash(_space.InitialKey), -1, 0, out _);
            store.AddPaths(0, 1);
            int layerStart = 0;
            int layerEnd = 1;
            int depth = 0;
            int winParent = -1;
            int winMove = 0;
            long optimal = 0;
            bool limitHit = false;

            while (layerStart < layerEnd && depth < _options.MaxDepth)
            {
                for (int batch = layerStart; batch < layerEnd && !limitHit; batch += BatchStates)
                {
                    if (_options.Cancellation.IsCancellationRequested)
                    {
                        return Stopped(clock, startBranching, depth, CancelledReason);
                    }
                    int batchEnd = Math.Min(layerEnd, batch + BatchStates);
                    ExpandBatch(batch, batchEnd);
                    // Called before the merge, so the count leaves out the children of the batch
                    // just expanded.
                    _options.Progress?.Invoke(depth + 1, store.Count);
                    int chunkCount = (batchEnd - batch + ChunkStates - 1) / ChunkStates;
                    // Buffers are merged in chunk order, not in the order the threads finished, so
                    // node numbers and the reported solution don't depend on thread timing.
                    for (int c = 0; c < chunkCount; c++)
                    {
                        var buffer = _buffers[c];
                        for (int i = 0; i < buffer.Count; i++)
                        {
                            int parent = buffer.Parents[i];
                            if (buffer.Wins[i])
                            {
                                // The first win supplies the reported solution; later wins in the
                                // layer only add to the count.
                                if (winParent < 0)
                                {
                                    winParent = parent;
                                    winMove = buffer.Moves[i];
                                }
                                // Two non-negative longs that overflow give a negative sum, so the
                                // count sticks at long.MaxValue. The parent's path count is final
                                // here, because the layer before it was merged completely.
                                long sum = optimal + store.Paths(parent);
                                optimal = sum < 0 ? long.MaxValue : sum;
                                if (!_options.CountSolutions)
                                {
                                    break;
                                }
                                continue;
                            }
                            // After a win the next layer will never be expanded, so its states are
                            // not stored; only further wins still matter.
                            if (winParent >= 0)
                            {
                                continue;
                            }
                            // Tested before the lookup, so at the limit even a child that is
                            // already stored ends the search. A winning child was handled above
                            // and needs no room.
                            if (store.Count >= _options.NodeLimit)
                            {
                                limitHit = true;
                                break;
                            }
                            int node = store.FindOrAdd(buffer.Key(i), buffer.Hashes[i], parent, buffer.Moves[i], out _);
                            // Nodes from layerEnd on belong to the next layer, whether new or
                            // already found through another parent: parents with 2 and 3 paths
                            // give their common child 5. A lower number was reached in fewer
                            // moves, so this route to it is not a shortest one.
                            if (node >= layerEnd)
                            {
                                store.AddPaths(node, store.Paths(parent));
                            }
                        }
                        if (limitHit || (winParent >= 0 && !_options.CountSolutions))
                        {
                            break;
                        }
                    }
                    if (winParent >= 0 && !_options.CountSolutions)
                    {
                        break;
                    }
                }

                // When solutions are counted, this waits until the whole layer is merged, since
                // later batches may hold more wins.
                if (winParent >= 0)
                {
                    return Solved(clock, startBranching, depth + 1, winParent, winMove, optimal);
                }
                if (limitHit)
                {
                    return Stopped(clock, startBranching, depth,
                        $"node limit of {_options.NodeLimit} reached while searching {depth + 1} moves");
                }
                depth++;
                // The next layer is exactly what the merge appended; if nothing was new, the range
                // is empty and the loop ends.
                layerStart = layerEnd;
                layerEnd = store.Count;
            }

            // Tested before the depth limit, so a search that runs out of states just as it
            // reaches MaxDepth still reports NoSolution.
            if (layerStart >= layerEnd)
            {
                return Finish(clock, startBranching, depth, SolveStatus.NoSolution,
                    $"no solution: all {store.Count} reachable arrangements searched, none wins");
            }
            return Stopped(clock, startBranching, depth, $"depth limit of {_options.MaxDepth} moves reached");
        }

        private void ExpandBatch(int batchStart, int batchEnd)
        {
            // Rounds up: 600 states make 3 chunks, of 256, 256 and 88.
            int chunkCount = (batchEnd - batchStart + ChunkStates - 1) / ChunkStates;
            if (_threads == 1 || chunkCount == 1)
            {
                for (int c = 0; c < chunkCount; c++)
                {
                    ExpandChunk(_expanders[0], c, batchStart, batchEnd);
                }
                return;
            }
            int next = -1;
            // Each worker has its own expander, and the shared counter gives each chunk to one
            // worker, so no buffer has two writers. The call returns only when all chunks are
            // done, which the merge depends on.
            Parallel.For(0, _threads, new ParallelOptions { MaxDegreeOfParallelism = _threads }, t =>
            {
                int c;
                while ((c = Interlocked.Increment(ref next)) < chunkCount)
                {
                    ExpandChunk(_expanders[t], c, batchStart, batchEnd);
                }
            });
        }

        private void ExpandChunk(Expander expander, int chunk, int batchStart, int batchEnd)
        {
            var buffer = _buffers[chunk];
            // Buffers are reused from batch to batch, so the children of the previous one must go
            // first.
            buffer.Clear();
            int start = batchStart + chunk * ChunkStates;
            int end = Math.Min(batchEnd, start + ChunkStates);
            long edges = 0;
            for (int node = start; node < end; node++)
            {
                edges += expander.Expand(_store.Key(node), node, buffer);
            }
            // Added once per chunk rather than per state, to keep threads from contending for the
            // counters.
            Interlocked.Add(ref _expanded, end - start);
            Interlocked.Add(ref _edges, edges);
        }

        private SolveResult Solved(Stopwatch clock, int startBranching, int length, int winParent, int winMove, long optimal)
        {
            var moves = new PuzzleMove[length];
            // The winning state is never stored, so its move is passed in; earlier moves come from
            // the stored nodes, last to first. For length 3, winParent's move fills slot 1 and its
            // parent's move slot 0. The walk stops before the start node, which has no real move.
            moves[length - 1] = _space.DecodeMove(winMove);
            int node = winParent;
            for (int i = length - 2; i >= 0; i--)
            {
                moves[i] = _space.DecodeMove(_store.Move(node));
                node = _store.Parent(node);
            }
            return new SolveResult
            {
                Status = SolveStatus.Solved,
                Moves = moves,
                NodesStored = _store.Count,
                NodesExpanded = _expanded,
                Edges = _edges,
                StartBranching = startBranching,
                OptimalSolutions = _options.CountSolutions ? optimal : 0,
                DepthSearched = length,
                Elapsed = clock.Elapsed,
            };
        }

        private SolveResult Stopped(Stopwatch clock, int startBranching, int depth, string reason) =>
            Finish(clock, startBranching, depth, SolveStatus.LimitReached, reason);

        private SolveResult Finish(Stopwatch clock, int startBranching, int depth, SolveStatus status, string reason) =>
            new()
            {
                Status = status,
                Reason = reason,
                NodesStored = _store.Count,
                NodesExpanded = _expanded,
                Edges = _edges,
                StartBranching = startBranching,
                DepthSearched = depth,
                Elapsed = clock.Elapsed,
            };
    }
}
