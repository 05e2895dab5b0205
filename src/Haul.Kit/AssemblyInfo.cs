using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Haul.Kit.Tests")]
[assembly: InternalsVisibleTo("Haul.Platform.Tests")]
