using Numbra.Engine.Storage;

// Flushes preferences forever so a test can kill the process mid-write and check what is left.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: FlushLoop <data folder>");
    return 2;
}

var store = new PreferencesStore(args[0], Console.Error.WriteLine);
var padding = new System.Text.StringBuilder();
for (int round = 0; ; round++)
{
    store.SetInt("round", round);
    store.SetFloat("volume", round % 100 / 100f);
    store.SetString("name", "player-" + round);

    // Grows and shrinks so that every write changes the file's length.
    padding.Append((char)('a' + (round % 26)));
    if (padding.Length > 4000)
    {
        padding.Clear();
    }

    store.SetString("padding", padding.ToString());
    store.Flush();
}
