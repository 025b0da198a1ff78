using Kestrune.Engine;

// Writes the settings store over and over so a test can kill it mid-write.
// Usage: Kestrune.StoreProbe DIR  — prints "ready" after the first save, then saves forever.
Debug.WriteToConsole = false;
var store = SettingsStore.Open(args[0]);
var padding = new string('x', 4096);
for (int i = 0; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("padding", padding + i);
    store.Flush();
    if (i == 0) Console.WriteLine("ready");
}
