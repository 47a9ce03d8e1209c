namespace Tumbledoll.Game.Common;

/// <summary>Something that goes off when an arrow flies into it: a level's charge, a bomb kit.</summary>
public interface ICharge
{
    void BlowUp();
}
