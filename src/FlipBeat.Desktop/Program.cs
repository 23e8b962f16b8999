namespace FlipBeat.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("FlipBeat");
        return 0;
    }
}
