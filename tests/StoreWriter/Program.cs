using Host;

// Writes iteration i as: the int key "K{i % 8}" = i, then the string "Tail" = "{i}:" plus padding.
// The crash test kills this process at random moments and checks the file it leaves behind.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreWriter FILE");
    return 2;
}
var store = new FilePrefStore(args[0], new Log(new ConsoleLogSink(errorsOnly: true)));
int start = store.GetInt("Iteration", 0);
var padding = new string('x', 4000);
for (int i = start + 1; ; i++)
{
    store.SetInt($"K{i % 8}", i);
    store.SetString("Tail", $"{i}:{padding}");
    store.SetInt("Iteration", i);
    if (i == start + 1) Console.WriteLine("writing");
}
