using Ironshift.Game.Level;

namespace Ironshift.Game.Actors;

/// <summary>
/// One enemy's place in the level's live-enemy count (<see cref="GameManager.num"/>), which the spawner caps: joined
/// as the enemy comes into play, left once at its death or when it goes out of play. A copy made ready in the pool at
/// level start is woken and put away at once, so it joins and leaves at once and the count is as before.
/// </summary>
internal struct LiveEnemyCount
{
    private bool _counted;

    public void Join()
    {
        if (!_counted && GameManager.instance is { } gm)
        {
            gm.num++;
            _counted = true;
        }
    }

    public void Leave()
    {
        if (_counted && GameManager.instance is { } gm)
        {
            gm.num--;
        }
        _counted = false;
    }
}
