namespace Rickshaw.Game.Scenes.City;

// What the rickshaw meets when it runs into the city. Everything it can scrape along is slick (a
// wall, a kerb, a post, a trunk, a parked car, a bench), so that a glancing blow keeps only the
// part of its speed into the obstacle and it drives on along it. Posts and trunks stay square to
// their street: a face along the kerb line turns a glancing nose along the street like a wall
// does, where a rounder shape would meet the nose's corner square on and hold it. The ground under
// the wheels keeps the ordinary friction (the wheels grip through their own model, not the ground's).
internal sealed partial class CityBuilder
{
    /// <summary>Sliding friction of everything the rickshaw should slide along.</summary>
    public const float SlickFriction = 0.05f;

    private static float Friction(string name) => name is "Land" or "RiverBed" ? Rickshaw.Platform.PhysicsBody.DefaultFriction : SlickFriction;
}
