namespace Sectorfall.Game.Content.Clips;

/// <summary>The movement styles of one zombie animation variant: how it stands, shambles and sprints.</summary>
public sealed record ZombieGait(string Name, GaitStyle Idle, GaitStyle Walk, GaitStyle Sprint);
