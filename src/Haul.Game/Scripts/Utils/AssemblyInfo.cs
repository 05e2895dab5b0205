using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Haul.Game.Tests")]
[assembly: InternalsVisibleTo("Haul.Bench")]
