using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>What both counters' plays share: the board, the family with its trolley, and the walk off.</summary>
public abstract class CounterController : Behaviour
{
    public TaskTable? taskTable;
    public Transform? trolleyPlace, players;
    public CharactersAnimatorController? dad, wembo, dorka;
    public TrolleyController? trolley;

    protected void StandAll()
    {
        dad?.stand();
        wembo?.stand();
        dorka?.stand();
    }

    protected void WalkOff(float pause, float distance, float seconds, Action then)
        => DeliKit.WalkOff(Transform, pause, players, distance, seconds, then, dad, wembo, dorka);
}
