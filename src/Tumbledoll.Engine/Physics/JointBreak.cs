namespace Tumbledoll.Engine.Physics;

/// <summary>Report of a joint that broke: the force and torque it carried, as they would read at a 1/60 s step.</summary>
public readonly record struct JointBreak(Joint Joint, float Force, float Torque);
