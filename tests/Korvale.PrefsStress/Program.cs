// A child for the preference store's kill test: it opens the file given as its only argument
// and keeps writing ever-growing values until it is killed. Write n goes to key n mod 5 (of the
// game's five keys) with the value n, starting after the largest value already stored. Once
// SetInt has returned, n is printed to standard output as one line in a single write, so the
// parent knows that n was stored. Store log lines go to standard error.
using System.Globalization;
using System.Text;
using Korvale.Desktop.Platform;
using Korvale.Scoring;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Korvale.PrefsStress <prefs file>");
    return 2;
}

var store = new FilePreferenceStore(args[0], line => Console.Error.WriteLine(line));
IReadOnlyList<string> keys = PreferenceKeys.All;
int n = keys.Max(k => store.GetInt(k, 0));
using Stream stdout = Console.OpenStandardOutput();
while (n < int.MaxValue)
{
    n++;
    store.SetInt(keys[n % keys.Count], n);
    stdout.Write(Encoding.ASCII.GetBytes(n.ToString(CultureInfo.InvariantCulture) + "\n"));
    stdout.Flush();
}

return 0;
