using System.Collections.Concurrent;

namespace Tarn.Model;

/// <summary>
/// The threads searches run on: each search on a thread of its own, so that a busy or cold pool never holds an
/// answer the player is waiting for, but threads that are kept. Starting a thread holds its caller until the thread
/// runs (~0.5 ms of the main thread, after every move that comes to rest); a thread whose search is over waits for
/// the next one instead, and a new one starts only when every kept thread is searching.
/// </summary>
internal static class SearchThreads
{
    private static readonly ConcurrentStack<Worker> Idle = new();

    public static Task<T> Run<T>(Func<T> search)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Work(Worker self)
        {
            Exception? failure = null;
            var result = default(T);
            try
            {
                result = search();
            }
#pragma warning disable CA1031 // the search's failure is its task's, as a task started for it would hold it
            catch (Exception ex)
#pragma warning restore CA1031
            {
                failure = ex;
            }

            // Free before the answer is out: whoever acts on the answer finds this thread waiting for its next search.
            Idle.Push(self);
            if (failure is null)
            {
                done.SetResult(result!);
            }
            else
            {
                done.SetException(failure);
            }
        }

        if (Idle.TryPop(out var worker))
        {
            worker.Give(Work);
        }
        else
        {
            Worker.Start(Work);
        }

        return done.Task;
    }

    private sealed class Worker
    {
        private readonly SemaphoreSlim _given = new(0);
        private Action<Worker>? _work;

        private Worker(Action<Worker> first) => _work = first;

        public static void Start(Action<Worker> first)
        {
            var worker = new Worker(first);
            new Thread(worker.Loop) { IsBackground = true, Name = "Tarn search" }.Start();
        }

        public void Give(Action<Worker> work)
        {
            _work = work;
            _given.Release();
        }

        private void Loop()
        {
            while (true)
            {
                var work = _work!;
                _work = null;
                work(this);
                _given.Wait();
            }
        }
    }
}
