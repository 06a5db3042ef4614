namespace Marrowby;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Marrowby");
        return 0;
    }
}
