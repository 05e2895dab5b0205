using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Haul.Platform.Tests")]
