namespace Kora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("kora: the desktop host is not wired yet.");
        return 1;
    }
}
