namespace Haul.DevServices;

/// <summary>Loopback development services for the desktop build.</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
