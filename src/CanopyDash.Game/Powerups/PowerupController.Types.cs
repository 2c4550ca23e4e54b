using CanopyDash.Engine.Randomness;

namespace CanopyDash.Game.Powerups;

public sealed partial class PowerupController
{
    public enum powerUpTypes
    {
        Letter = 0,
        Vacuum = 1,
        Fruit = 2,
        Bomb = 3,
    }

    /// <summary>The two families of power-up; kept for the authored data, nothing branches on it.</summary>
    public enum powerUpMode
    {
        Pickable = 0,
        PowerUp = 1,
    }

    /// <summary>
    /// One kind's running time and spawn pacing. Of every cycle of gap + 2 candidates exactly one is
    /// allowed: the first <see cref="spawnAt"/> are refused, the next allowed, the one after that
    /// refused while a new gap is drawn.
    /// </summary>
    [Serializable]
    public sealed class PowerUp
    {
        public powerUpTypes powerUpType;
        public float duration;
        public int minSpawn;
        public int maxSpawn;
        public int spawnAt;
        public int counter;
        public bool canSpawn;
        public bool active;

        /// <summary>Judges one candidate; a new gap is drawn from <paramref name="random"/>.</summary>
        public void peak(RandomSource random)
        {
            if (counter == spawnAt)
            {
                canSpawn = true;
                counter++;
            }
            else if (counter > spawnAt)
            {
                canSpawn = false;
                spawnAt = random.Range(minSpawn, maxSpawn);
                counter = 0;
            }
            else
            {
                canSpawn = false;
                counter++;
            }
        }
    }
}
