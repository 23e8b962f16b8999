namespace FlipBeat.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: FlipBeat.Bench <name>");
        return 0;
    }
}
