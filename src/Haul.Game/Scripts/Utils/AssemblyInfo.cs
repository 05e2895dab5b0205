using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Haul.Game.Tests")]
[assembly: InternalsVisibleTo("Haul.Bench")]
[assembly: InternalsVisibleTo("Haul")] // the desktop build: development previews
