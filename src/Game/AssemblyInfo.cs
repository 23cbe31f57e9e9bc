[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Game.Tests")]
// The walkthrough recorder builds the test player into itself.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("WalkthroughTaps")]
