/*
 * Names the game's states and categories; the numbers are explicit, so reordering members does not
 * change the value each one has.
 */
namespace Tumbledoll.Game.Common;

public enum GAMESTATE { PREGAME_READY = 0, PREGAME_PROPS = 1, SIMULATING = 2, POSTGAME = 3, PAUSE = 4 }

public enum SHOP_TYPE { DOLL = 0, VEHICLE = 1, KIT = 2, PROP = 3, COIN = 4, LEVEL = 5 }

public enum SCORE_TYPE { DAMAGE = 0, AIR = 1, FLIP = 2, BONEBREAK = 3, VEHICLE = 4, DISMEMBER = 5 }

public enum DOLL_SIMULATE_STATE { ON_VEHICLE = 0, GROUND_DEFEND = 1, FLY_UP = 2, FLY_DOWN = 3, RELAX = 4 }

public enum MissionType { Score = 0, ScoreWithVehicle = 1 }
