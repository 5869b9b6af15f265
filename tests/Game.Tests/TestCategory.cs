namespace Game.Tests;

/// <summary>
/// The one trait category of the tests. Mark a test (or a class) that takes a second or more with
/// <c>[Trait(TestCategory.Name, TestCategory.Slow)]</c>: the fast command for development,
/// <c>dotnet test --filter "Category!=Slow"</c>, leaves it out; the full <c>dotnet test</c> runs everything.
/// </summary>
internal static class TestCategory
{
    public const string Name = "Category";

    public const string Slow = "Slow";
}
