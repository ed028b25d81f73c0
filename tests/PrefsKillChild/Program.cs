using Engine.Diagnostics;
using Engine.Persistence;
using PrefsKillChild;

// Saves the preference store in a tight loop until killed, printing each number once its save returned.
// The kill test reopens the store afterwards and checks it holds the last or the one-after-last number.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsKillChild STORE_FILE");
    return 2;
}
Log.WriteToStandardError = true;
var store = new PreferenceStore(args[0]);
var n = store.GetInt("n");
var stdout = Console.Out;
while (true)
{
    n++;
    store.SetInt("n", n);
    store.SetString("payload", Payload.For(n));
    if (!store.Save()) return 1;
    stdout.WriteLine(n);
    stdout.Flush();
}
