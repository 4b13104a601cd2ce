using System.Runtime.CompilerServices;

// The camera controller's working state is private to the game; its tests read it.
[assembly: InternalsVisibleTo("Streetguard.Game.Tests")]
