/// <summary>Marks a level scene; the run control looks it up once the level has loaded.</summary>
public class LevelManager : Component
{
}
