[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Game.Tests")]
// The walkthrough recorder builds the test player into itself.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("WalkthroughTaps")]
// So does the render tool, to draw the game at any step of the walkthrough.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Render")]
