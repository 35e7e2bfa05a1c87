/*
 * Checks that silencing the log holds for one thread only. A worker silences itself and writes,
 * the test thread writes meanwhile, and the worker then lifts the silence and writes again; two
 * events fix that order.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public class LogSilenceTests
{
    [Fact]
    public void WhatASilencedThreadWritesGoesNowhereWhileOtherThreadsAreHeard()
    {
        Log.ClearRecent();
        var heard = new List<string>();
        void OnLine(LogEntry entry)
        {
            // Lines arrive from both threads, and List does not allow concurrent adds.
            lock (heard)
            {
                heard.Add(entry.Message);
            }
        }

        using var silenced = new ManualResetEventSlim();
        using var spoken = new ManualResetEventSlim();
        Log.LineWritten += OnLine;
        try
        {
            var thread = new Thread(() =>
            {
                Log.SilencedOnThisThread = true;
                Log.Warning("from the silenced thread");
                silenced.Set();
                // Waiting here keeps the worker silenced while the test thread writes its line.
                spoken.Wait();
                Log.Error("from the silenced thread, later");
                Log.SilencedOnThisThread = false;
                Log.Info("from the same thread, heard again");
            });
            thread.Start();
            silenced.Wait();
            Log.Info("from the test, while the other thread is silenced");
            spoken.Set();
            thread.Join();

            Assert.Equal(["from the test, while the other thread is silenced", "from the same thread, heard again"], heard);
            Assert.False(Log.Contains("from the silenced thread"));
            Assert.False(Log.Contains("from the silenced thread, later"));
            // The flag was set on the worker, so this thread still reads false.
            Assert.False(Log.SilencedOnThisThread);
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
    }
}
