using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;

// Writes to the store in a loop until it is killed. The parent test reads one line per
// committed set ("<key> <i>") to know what must have survived.
//   StoreKillChild <store path> <first counter>
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var start))
{
    Console.Error.WriteLine("usage: StoreKillChild <store path> <first counter>");
    return 2;
}

Log.EchoToConsole = false;
using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
using var store = SqliteKeyValueStore.Open(args[0]);
if (store.WasReset)
{
    output.WriteLine("reset " + store.SetAsidePath);
    return 3;
}

output.WriteLine("ready");
for (var i = start; ; i++)
{
    var n = i.ToString(CultureInfo.InvariantCulture);

    // The order is part of the test: each key is at most one step behind the one set before it.
    store.SetInt("counter", i);
    output.WriteLine("counter " + n);
    store.SetString("text", TextFor(i));
    output.WriteLine("text " + n);

    // The pair is one batch: a kill must never leave one of them ahead of the other.
    using (store.BeginBatch())
    {
        store.SetInt("pair_a", i);
        store.SetInt("pair_b", i);
    }

    output.WriteLine("pair_a " + n);
    output.WriteLine("pair_b " + n);
}

// Large enough to span several database pages, so a torn write would show.
// The parent test rebuilds it the same way to check the stored text.
static string TextFor(int i)
{
    var unit = i.ToString(CultureInfo.InvariantCulture) + ";";
    var text = new System.Text.StringBuilder(10 * 1024 + unit.Length);
    while (text.Length < 10 * 1024)
    {
        text.Append(unit);
    }

    return text.ToString(0, 10 * 1024);
}
