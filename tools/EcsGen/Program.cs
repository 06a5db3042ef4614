namespace Marrowby.Tools.EcsGen;

public static class Program
{
    public static int Main(string[] args) => 0;
}
