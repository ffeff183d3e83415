namespace Fathom.Bench.Cloud;

internal sealed record BenchSettings(int Seconds, int Users, IReadOnlyList<string> Stores, int Rounds = 3)
{
    public static BenchSettings? Parse(string[] args)
    {
        int seconds = 5, users = 64, rounds = 3;
        string[] stores = ["sqlite", "postgres"];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds" when int.TryParse(args[i + 1], out seconds) && seconds is >= 1 and <= 60:
                    break;
                case "--users" when int.TryParse(args[i + 1], out users) && users is >= 1 and <= 256:
                    break;
                case "--rounds" when int.TryParse(args[i + 1], out rounds) && rounds is >= 1 and <= 20:
                    break;
                case "--stores":
                    stores = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries);
                    if (stores.Any(s => s is not ("sqlite" or "postgres")))
                        return null;
                    break;
                default:
                    return null;
            }
        }
        return args.Length % 2 == 0 ? new BenchSettings(seconds, users, stores, rounds) : null;
    }
}
