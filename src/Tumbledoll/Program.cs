namespace Tumbledoll;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("tumbledoll: the window is being built.");
        return 1;
    }
}
