// The tests reach the fallback that finds a state field's place without a typed reference.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Game.Tests")]
