#!/usr/bin/env python3
"""Writes ../skills.json (the active abilities of the four classes, the shared passives and the buffs of the
passives' levels) and ../../texts/skills.json (their texts and the skill window's, in the nine languages).

Edit the tables below and run `python3 Content/combat/tools/make_skills.py`. Texts are in the nine interface
languages, in this order: English, Thai, French, Spanish, Russian, Korean, Japanese, Chinese, Vietnamese.
The position of an ability in its class's list, and of a passive in the passive list, is what players' stored
levels and slots point at: add new entries at the end, never reorder or remove one.
"""
import json
import os

LANGS = 9
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "skills.json")
TEXTS_OUT = os.path.join(HERE, "..", "..", "texts", "skills.json")

LEVELS = 10
HAND = "Character/Bone/Spine1/Spine2/B_Arm/B_Grip"
FEET = "Character/"


def texts(*values):
    assert len(values) == LANGS, values
    assert all(values), values
    return list(values)


TEXTS = {}


def key(english_and_more):
    """Registers the texts of a key (its English text) and gives the key."""
    assert len(english_and_more) == LANGS, english_and_more
    k = english_and_more[0]
    if k in TEXTS:
        assert TEXTS[k] == english_and_more, k
    TEXTS[k] = english_and_more
    return k


def curve(first, last, n=LEVELS, power=1.0):
    return [first + (last - first) * (i / (n - 1)) ** power for i in range(n)]


def nice(value):
    """A price rounded to two significant digits."""
    if value < 100:
        return int(round(value))
    digits = len(str(int(value))) - 2
    return int(round(value / 10 ** digits) * 10 ** digits)


# The player level each tier of ability first needs, and what its last level needs.
ACTIVE_TIERS = [(1, 200), (6, 230), (15, 260), (35, 290), (70, 320), (120, 350)]


def required_levels(tier, tiers, n=LEVELS):
    first, last = tiers[tier]
    return [int(round(v)) for v in curve(first, last, n, 1.3)]


def prices(tier):
    return [nice(100 * (1 + 0.8 * tier) * 2.15 ** i) for i in range(LEVELS)]


# ---------------------------------------------------------------------------------------------------
# The active abilities. Each: name, description, level detail (with [V1] for the first value of a level),
# icon, the animation state, the automatic range class, the cooldown at level 1 and at the last level, and
# the actions (one dict each, "multiplier" as (level 1, last level) where the damage grows with the level).
# The detail's [V1] is the multiplier in percent for damage skills and the cooldown in seconds for the others.

def hit(obj, stat, mult, amount=1, frequency=0.5, event="Hit", spawn=HAND):
    return {"event": event, "type": "CreateOFA", "object": obj, "stat": stat, "multiplier": mult, "amount": amount,
            "frequency": frequency, "spawn": spawn}


def buff(name, target="Self", event="Cast"):
    return {"event": event, "type": "CallBuff", "buff": name, "target": target}


def effect(obj, event="Cast", spawn=FEET):
    return {"event": event, "type": "CreateObject", "object": obj, "spawn": spawn}


def sound(name, event="Cast"):
    return {"event": event, "type": "PlaySFX", "sound": name}


CLASSES = {
    "swordSkills": [
        dict(name=texts("Cross Slash", "ฟันกากบาท", "Taille croisée", "Tajo cruzado", "Крестовый удар", "십자 베기", "クロススラッシュ", "十字斩", "Chém chữ thập"),
             description=texts("Two quick cuts that cross on the nearest enemy.", "ฟันสองครั้งอย่างรวดเร็วไขว้กันใส่ศัตรูที่ใกล้ที่สุด",
                               "Deux entailles rapides qui se croisent sur l'ennemi le plus proche.", "Dos cortes rápidos que se cruzan sobre el enemigo más cercano.",
                               "Два быстрых удара крест-накрест по ближайшему врагу.", "가장 가까운 적에게 두 번 빠르게 교차하여 벱니다.",
                               "最も近い敵に素早い二連の斬撃を交差させる。", "对最近的敌人快速交叉斩击两次。", "Hai nhát chém nhanh bắt chéo vào kẻ địch gần nhất."),
             detail=texts("Two cuts, each dealing [V1]% of attack.", "ฟันสองครั้ง ครั้งละ [V1]% ของพลังโจมตี", "Deux entailles infligeant chacune [V1] % de l'attaque.",
                          "Dos cortes que infligen cada uno el [V1] % del ataque.", "Два удара, каждый наносит [V1]% атаки.", "두 번 베어 각각 공격력의 [V1]% 피해를 줍니다.",
                          "2回斬り、それぞれ攻撃力の[V1]%のダメージ。", "斩击两次，每次造成攻击力[V1]%的伤害。", "Hai nhát chém, mỗi nhát gây [V1]% sức tấn công."),
             icon="sword/cross", state="Sword_Skill", range="3m", cooldown=(7, 4.6),
             actions=[hit("Sword Slash Critical", "GetAttack", (1.8, 4.0), amount=2, frequency=0.12)]),
        dict(name=texts("Whirlwind", "ลมหมุนใบดาบ", "Tourbillon", "Torbellino", "Вихрь", "회오리 베기", "旋風斬", "旋风斩", "Lốc xoáy"),
             description=texts("Spins with the blade drawn, cutting everything around.", "หมุนตัวพร้อมดาบฟันทุกสิ่งรอบตัว",
                               "Tournoie lame au clair et tranche tout autour de soi.", "Gira con la espada y corta todo a su alrededor.",
                               "Вращается с клинком, рассекая всё вокруг.", "칼을 뽑아 회전하며 주변을 모두 벱니다.",
                               "剣を構えて回転し、周囲すべてを斬る。", "挥剑旋转，斩击周围一切。", "Xoay tròn cùng lưỡi kiếm, chém mọi thứ xung quanh."),
             detail=texts("Spins for 1.5 s, dealing [V1]% of attack to all nearby enemies every 0.3 s.", "หมุน 1.5 วินาที สร้างความเสียหาย [V1]% ของพลังโจมตีแก่ศัตรูรอบตัวทุก 0.3 วินาที",
                          "Tournoie 1,5 s et inflige [V1] % de l'attaque aux ennemis proches toutes les 0,3 s.",
                          "Gira 1,5 s e inflige el [V1] % del ataque a los enemigos cercanos cada 0,3 s.",
                          "Вращается 1,5 с, нанося [V1]% атаки всем врагам рядом каждые 0,3 с.", "1.5초 동안 회전하며 0.3초마다 주변 적에게 공격력의 [V1]% 피해를 줍니다.",
                          "1.5秒間回転し、0.3秒ごとに周囲の敵へ攻撃力の[V1]%のダメージ。", "旋转1.5秒，每0.3秒对周围敌人造成攻击力[V1]%的伤害。",
                          "Xoay 1,5 giây, cứ 0,3 giây gây [V1]% sức tấn công lên kẻ địch xung quanh."),
             icon="sword/whirl", state="Sword_Skill", range="3m", cooldown=(12, 8),
             actions=[hit("Whirlwind", "GetAttack", (0.6, 1.4), spawn=FEET), sound("combat/cast", event="Hit")]),
        dict(name=texts("War Cry", "เสียงคำรามศึก", "Cri de guerre", "Grito de guerra", "Боевой клич", "함성", "ウォークライ", "战吼", "Tiếng hô xung trận"),
             description=texts("A shout that drives the hero and allies into battle.", "ตะโกนปลุกใจตนเองและพันธมิตรให้บุกเข้าสู่การต่อสู้",
                               "Un cri qui pousse le héros et ses alliés au combat.", "Un grito que lanza al héroe y a sus aliados a la batalla.",
                               "Клич, что ведёт героя и союзников в бой.", "영웅과 아군을 전투로 이끄는 함성입니다.",
                               "英雄と仲間を奮い立たせる雄叫び。", "激励英雄与盟友投入战斗的怒吼。", "Tiếng hô thúc giục anh hùng và đồng đội xông trận."),
             detail=texts("Allies deal 15% more damage for 6 s and the hero attacks faster. Cooldown [V1] s.",
                          "พันธมิตรสร้างความเสียหายเพิ่ม 15% เป็นเวลา 6 วินาที และฮีโร่โจมตีเร็วขึ้น คูลดาวน์ [V1] วินาที",
                          "Les alliés infligent 15 % de dégâts en plus pendant 6 s et le héros attaque plus vite. Recharge [V1] s.",
                          "Los aliados infligen un 15 % más de daño durante 6 s y el héroe ataca más rápido. Enfriamiento [V1] s.",
                          "Союзники наносят на 15% больше урона 6 с, герой атакует быстрее. Перезарядка [V1] с.",
                          "6초 동안 아군의 피해가 15% 증가하고 영웅의 공격이 빨라집니다. 재사용 대기 [V1]초.",
                          "6秒間味方の与ダメージ15%上昇、英雄の攻撃が速くなる。クールタイム[V1]秒。", "6秒内盟友伤害提高15%，英雄攻击加快。冷却[V1]秒。",
                          "Đồng đội gây thêm 15% sát thương trong 6 giây, anh hùng tấn công nhanh hơn. Hồi chiêu [V1] giây."),
             icon="sword/horn", state="Cast", range="All", cooldown=(20, 12), values="cooldown",
             actions=[buff("Battle Cry", "Friends"), buff("Frenzy"), effect("Aura Gold")]),
        dict(name=texts("Blade Storm", "พายุใบมีด", "Tempête de lames", "Tormenta de filos", "Буря клинков", "칼날 폭풍", "ブレードストーム", "剑刃风暴", "Bão kiếm"),
             description=texts("Three flurries of cuts in a row.", "ฟันรัวติดต่อกันสามระลอก", "Trois rafales d'entailles d'affilée.",
                               "Tres ráfagas de cortes seguidas.", "Три серии ударов подряд.", "세 번 연속으로 난도질합니다.",
                               "三度続けて斬撃を浴びせる。", "连续三轮斩击。", "Ba loạt chém liên tiếp."),
             detail=texts("Six cuts in three flurries, each dealing [V1]% of attack.", "ฟันหกครั้งในสามระลอก ครั้งละ [V1]% ของพลังโจมตี",
                          "Six entailles en trois rafales, chacune infligeant [V1] % de l'attaque.", "Seis cortes en tres ráfagas; cada uno inflige el [V1] % del ataque.",
                          "Шесть ударов в три серии, каждый наносит [V1]% атаки.", "세 번에 걸쳐 여섯 번 베어 각각 공격력의 [V1]% 피해를 줍니다.",
                          "3回の連撃で6回斬り、それぞれ攻撃力の[V1]%のダメージ。", "分三轮斩击六次，每次造成攻击力[V1]%的伤害。",
                          "Sáu nhát chém trong ba loạt, mỗi nhát gây [V1]% sức tấn công."),
             icon="sword/storm", state="Sword_Combo", range="3m", cooldown=(14, 9),
             actions=[hit("Sword Slash", "GetAttack", (0.9, 2.0), amount=2, frequency=0.1)]),
        dict(name=texts("Bloodlust", "กระหายเลือด", "Soif de sang", "Sed de sangre", "Жажда крови", "피의 갈망", "ブラッドラスト", "嗜血", "Khát máu"),
             description=texts("The hero's rage makes every step and blow faster.", "ความเดือดดาลทำให้ฮีโร่เคลื่อนที่และโจมตีเร็วขึ้น",
                               "La rage du héros accélère chaque pas et chaque coup.", "La furia del héroe acelera cada paso y cada golpe.",
                               "Ярость героя ускоряет каждый шаг и удар.", "영웅의 분노로 이동과 공격이 빨라집니다.",
                               "怒りで英雄の動きと攻撃が速くなる。", "怒火让英雄的步伐与攻击更快。", "Cơn thịnh nộ khiến anh hùng di chuyển và đánh nhanh hơn."),
             detail=texts("Attacks and moves faster for 5 s. Cooldown [V1] s.", "โจมตีและเคลื่อนที่เร็วขึ้น 5 วินาที คูลดาวน์ [V1] วินาที",
                          "Attaque et se déplace plus vite pendant 5 s. Recharge [V1] s.", "Ataca y se mueve más rápido durante 5 s. Enfriamiento [V1] s.",
                          "Атакует и двигается быстрее 5 с. Перезарядка [V1] с.", "5초 동안 공격과 이동이 빨라집니다. 재사용 대기 [V1]초.",
                          "5秒間攻撃と移動が速くなる。クールタイム[V1]秒。", "5秒内攻击与移动加快。冷却[V1]秒。", "Tấn công và di chuyển nhanh hơn trong 5 giây. Hồi chiêu [V1] giây."),
             icon="sword/rage", state="Cast", range="All", cooldown=(24, 15), values="cooldown",
             actions=[buff("Frenzy"), buff("Haste"), effect("Aura Red")]),
        dict(name=texts("Meteor Cleave", "ฟันอุกกาบาต", "Fendoir météore", "Tajo meteoro", "Метеорный разруб", "유성 가르기", "メテオクリーブ", "陨星斩", "Chém thiên thạch"),
             description=texts("A blow that lands like a falling star.", "การฟันที่กระแทกลงราวกับดาวตก", "Un coup qui s'abat comme une étoile filante.",
                               "Un golpe que cae como una estrella fugaz.", "Удар, падающий подобно звезде.", "별똥별처럼 내리치는 일격입니다.",
                               "流れ星のように叩きつける一撃。", "如流星坠落般的一击。", "Một đòn giáng xuống như sao băng."),
             detail=texts("Deals [V1]% of attack to all enemies in front and sets them on fire.", "สร้างความเสียหาย [V1]% ของพลังโจมตีแก่ศัตรูด้านหน้าทั้งหมดและเผาไหม้",
                          "Inflige [V1] % de l'attaque à tous les ennemis devant et les enflamme.", "Inflige el [V1] % del ataque a todos los enemigos de delante y los quema.",
                          "Наносит [V1]% атаки всем врагам впереди и поджигает их.", "앞의 모든 적에게 공격력의 [V1]% 피해를 주고 불태웁니다.",
                          "前方の敵全員に攻撃力の[V1]%のダメージを与え、炎上させる。", "对前方所有敌人造成攻击力[V1]%的伤害并使其燃烧。",
                          "Gây [V1]% sức tấn công lên mọi kẻ địch phía trước và thiêu đốt chúng."),
             icon="sword/meteor", state="Sword_Skill", range="3m", cooldown=(18, 12),
             actions=[hit("Meteor Blast", "GetAttack", (3.0, 6.5))]),
    ],
    "mageSkills": [
        dict(name=texts("Fireball", "ลูกไฟ", "Boule de feu", "Bola de fuego", "Огненный шар", "파이어볼", "ファイアボール", "火球术", "Quả cầu lửa"),
             description=texts("A seeking ball of fire that bursts on its target.", "ลูกไฟที่พุ่งตามเป้าหมายแล้วระเบิด",
                               "Une boule de feu qui traque sa cible et explose.", "Una bola de fuego que persigue a su objetivo y estalla.",
                               "Самонаводящийся огненный шар, взрывающийся при попадании.", "목표를 쫓아가 터지는 불덩이입니다.",
                               "標的を追って炸裂する火の玉。", "追踪目标并爆炸的火球。", "Quả cầu lửa đuổi theo mục tiêu rồi nổ tung."),
             detail=texts("Deals [V1]% of spell power, burns and explodes.", "สร้างความเสียหาย [V1]% ของพลังเวท เผาไหม้และระเบิด",
                          "Inflige [V1] % de la puissance magique, brûle et explose.", "Inflige el [V1] % del poder mágico, quema y explota.",
                          "Наносит [V1]% силы магии, поджигает и взрывается.", "주문력의 [V1]% 피해를 주고 불태우며 폭발합니다.",
                          "魔力の[V1]%のダメージを与え、燃やして爆発する。", "造成法术强度[V1]%的伤害，燃烧并爆炸。", "Gây [V1]% sức mạnh phép, thiêu đốt và phát nổ."),
             icon="mage/flame", state="Mage_Skill", range="10m", cooldown=(6, 4),
             actions=[hit("Fireball", "GetSpellPower", (1.8, 4.0))]),
        dict(name=texts("Frost Nova", "โนวาน้ำแข็ง", "Nova de givre", "Nova de escarcha", "Ледяная вспышка", "서리 회오리", "フロストノヴァ", "冰霜新星", "Băng hoàn"),
             description=texts("A ring of ice bursts from the caster.", "วงแหวนน้ำแข็งระเบิดออกจากตัวผู้ร่าย", "Un anneau de glace jaillit du lanceur.",
                               "Un anillo de hielo estalla desde el lanzador.", "Кольцо льда вырывается из заклинателя.", "시전자에게서 얼음 고리가 터져 나옵니다.",
                               "術者から氷の輪が広がる。", "一圈寒冰从施法者身上爆发。", "Một vòng băng bùng ra từ người thi triển."),
             detail=texts("Deals [V1]% of spell power to all nearby enemies and slows them.", "สร้างความเสียหาย [V1]% ของพลังเวทแก่ศัตรูรอบตัวและทำให้ช้าลง",
                          "Inflige [V1] % de la puissance magique aux ennemis proches et les ralentit.", "Inflige el [V1] % del poder mágico a los enemigos cercanos y los ralentiza.",
                          "Наносит [V1]% силы магии врагам рядом и замедляет их.", "주변 적에게 주문력의 [V1]% 피해를 주고 느리게 합니다.",
                          "周囲の敵に魔力の[V1]%のダメージを与え、鈍らせる。", "对周围敌人造成法术强度[V1]%的伤害并减速。", "Gây [V1]% sức mạnh phép lên kẻ địch xung quanh và làm chậm chúng."),
             icon="mage/snow", state="Cast", range="3m", cooldown=(12, 8),
             actions=[hit("Frost Nova", "GetSpellPower", (1.3, 2.8), event="Cast", spawn=FEET)]),
        dict(name=texts("Healing Light", "แสงรักษา", "Lumière guérisseuse", "Luz sanadora", "Исцеляющий свет", "치유의 빛", "ヒーリングライト", "治愈之光", "Ánh sáng chữa lành"),
             description=texts("A warm light that mends the hero and allies.", "แสงอบอุ่นที่รักษาฮีโร่และพันธมิตร", "Une lumière chaude qui soigne le héros et ses alliés.",
                               "Una luz cálida que cura al héroe y a sus aliados.", "Тёплый свет, исцеляющий героя и союзников.", "영웅과 아군을 치유하는 따스한 빛입니다.",
                               "英雄と仲間を癒やす温かな光。", "治愈英雄与盟友的温暖光芒。", "Ánh sáng ấm áp chữa lành anh hùng và đồng đội."),
             detail=texts("Allies heal 4% of their HP each second for 5 s. Cooldown [V1] s.", "พันธมิตรฟื้นฟู HP 4% ทุกวินาทีเป็นเวลา 5 วินาที คูลดาวน์ [V1] วินาที",
                          "Les alliés récupèrent 4 % de leurs PV par seconde pendant 5 s. Recharge [V1] s.", "Los aliados recuperan el 4 % de sus PV por segundo durante 5 s. Enfriamiento [V1] s.",
                          "Союзники восстанавливают 4% здоровья в секунду 5 с. Перезарядка [V1] с.", "5초 동안 아군이 매초 HP의 4%를 회복합니다. 재사용 대기 [V1]초.",
                          "5秒間味方のHPが毎秒4%回復する。クールタイム[V1]秒。", "5秒内盟友每秒恢复4%生命值。冷却[V1]秒。",
                          "Đồng đội hồi 4% HP mỗi giây trong 5 giây. Hồi chiêu [V1] giây."),
             icon="mage/heal", state="Cast", range="All", cooldown=(18, 11), values="cooldown",
             actions=[buff("Mending", "Friends"), effect("Heal Glow"), sound("combat/heal")]),
        dict(name=texts("Mana Surge", "พลังเวทพุ่งพล่าน", "Afflux de mana", "Oleada de maná", "Прилив маны", "마나 쇄도", "マナサージ", "法力涌动", "Dòng mana"),
             description=texts("Raw magic floods the caster.", "พลังเวทบริสุทธิ์ไหลท่วมผู้ร่าย", "La magie brute submerge le lanceur.",
                               "La magia pura inunda al lanzador.", "Чистая магия переполняет заклинателя.", "순수한 마력이 시전자에게 넘쳐흐릅니다.",
                               "純粋な魔力が術者にあふれる。", "纯粹的魔力充盈施法者。", "Ma lực thuần khiết tràn ngập người thi triển."),
             detail=texts("Spell power rises by 20% and critical chance by 10% for 4 s. Cooldown [V1] s.",
                          "พลังเวทเพิ่ม 20% และโอกาสคริติคอลเพิ่ม 10% เป็นเวลา 4 วินาที คูลดาวน์ [V1] วินาที",
                          "Puissance magique +20 % et chance de critique +10 % pendant 4 s. Recharge [V1] s.",
                          "Poder mágico +20 % y probabilidad de crítico +10 % durante 4 s. Enfriamiento [V1] s.",
                          "Сила магии +20% и шанс крита +10% на 4 с. Перезарядка [V1] с.", "4초 동안 주문력이 20%, 치명타 확률이 10% 증가합니다. 재사용 대기 [V1]초.",
                          "4秒間魔力20%、会心率10%上昇。クールタイム[V1]秒。", "4秒内法术强度提高20%，暴击率提高10%。冷却[V1]秒。",
                          "Sức mạnh phép tăng 20% và tỉ lệ chí mạng tăng 10% trong 4 giây. Hồi chiêu [V1] giây."),
             icon="mage/surge", state="Cast", range="All", cooldown=(22, 14), values="cooldown",
             actions=[buff("Mana Surge"), effect("Cast Flash")]),
        dict(name=texts("Arcane Barrage", "ระดมเวทลึกลับ", "Barrage arcanique", "Andanada arcana", "Тайный залп", "비전 포화", "アーケインバラージ", "奥术弹幕", "Loạt pháp bí ẩn"),
             description=texts("Orbs of arcane power chase down the enemy.", "ลูกแก้วพลังลึกลับไล่ล่าศัตรู", "Des orbes arcaniques traquent l'ennemi.",
                               "Orbes de poder arcano persiguen al enemigo.", "Сферы тайной силы преследуют врага.", "비전 구체가 적을 쫓아갑니다.",
                               "秘術の球が敵を追う。", "奥术法球追击敌人。", "Những quả cầu bí ẩn truy đuổi kẻ địch."),
             detail=texts("Six seeking orbs, each dealing [V1]% of spell power.", "ลูกแก้วติดตามหกลูก ลูกละ [V1]% ของพลังเวท",
                          "Six orbes à tête chercheuse, chacun infligeant [V1] % de la puissance magique.", "Seis orbes que persiguen; cada uno inflige el [V1] % del poder mágico.",
                          "Шесть самонаводящихся сфер, каждая наносит [V1]% силы магии.", "추적하는 구체 여섯 개가 각각 주문력의 [V1]% 피해를 줍니다.",
                          "追尾する6つの球、それぞれ魔力の[V1]%のダメージ。", "六枚追踪法球，每枚造成法术强度[V1]%的伤害。", "Sáu quả cầu truy đuổi, mỗi quả gây [V1]% sức mạnh phép."),
             icon="mage/orbs", state="Mage_Combo", range="10m", cooldown=(12, 8),
             actions=[hit("Arcane Orb", "GetSpellPower", (0.8, 1.8), amount=2, frequency=0.1)]),
        dict(name=texts("Meteor Shower", "ฝนอุกกาบาต", "Pluie de météores", "Lluvia de meteoros", "Метеоритный дождь", "유성우", "メテオシャワー", "流星雨", "Mưa thiên thạch"),
             description=texts("Fire falls from the sky onto the battlefield.", "ไฟตกลงมาจากฟ้าสู่สนามรบ", "Le feu tombe du ciel sur le champ de bataille.",
                               "El fuego cae del cielo sobre el campo de batalla.", "Огонь падает с неба на поле боя.", "하늘에서 불이 전장으로 쏟아집니다.",
                               "空から戦場に炎が降り注ぐ。", "烈火从天而降落在战场上。", "Lửa từ trời trút xuống chiến trường."),
             detail=texts("Six fireballs, each dealing [V1]% of spell power and burning.", "ลูกไฟหกลูก ลูกละ [V1]% ของพลังเวทและเผาไหม้",
                          "Six boules de feu, chacune infligeant [V1] % de la puissance magique et brûlant.", "Seis bolas de fuego; cada una inflige el [V1] % del poder mágico y quema.",
                          "Шесть огненных шаров, каждый наносит [V1]% силы магии и поджигает.", "불덩이 여섯 개가 각각 주문력의 [V1]% 피해를 주고 불태웁니다.",
                          "6つの火球、それぞれ魔力の[V1]%のダメージを与え燃やす。", "六枚火球，每枚造成法术强度[V1]%的伤害并燃烧。", "Sáu quả cầu lửa, mỗi quả gây [V1]% sức mạnh phép và thiêu đốt."),
             icon="mage/meteor", state="Cast_Long", range="10m", cooldown=(24, 15),
             actions=[hit("Fireball", "GetSpellPower", (1.6, 3.6), amount=3, frequency=0.15, event="Cast")]),
    ],
    "archerSkills": [
        dict(name=texts("Power Shot", "ยิงทะลวง", "Tir puissant", "Disparo potente", "Мощный выстрел", "파워 샷", "パワーショット", "强力射击", "Bắn xuyên"),
             description=texts("A heavy arrow that flies through every enemy in its line.", "ลูกศรหนักที่พุ่งทะลุศัตรูทุกตัวในแนว",
                               "Une flèche lourde qui transperce tous les ennemis alignés.", "Una flecha pesada que atraviesa a todos los enemigos en línea.",
                               "Тяжёлая стрела пронзает всех врагов на линии.", "일직선상의 모든 적을 관통하는 무거운 화살입니다.",
                               "直線上の敵すべてを貫く重い矢。", "贯穿一线所有敌人的重箭。", "Mũi tên nặng xuyên qua mọi kẻ địch trên đường bay."),
             detail=texts("Pierces every enemy in its line for [V1]% of attack.", "ทะลุศัตรูทุกตัวในแนว สร้างความเสียหาย [V1]% ของพลังโจมตี",
                          "Transperce les ennemis alignés pour [V1] % de l'attaque.", "Atraviesa a los enemigos en línea por el [V1] % del ataque.",
                          "Пронзает врагов на линии, нанося [V1]% атаки.", "일직선상의 적을 관통하며 공격력의 [V1]% 피해를 줍니다.",
                          "直線上の敵を貫き攻撃力の[V1]%のダメージ。", "贯穿一线敌人，造成攻击力[V1]%的伤害。", "Xuyên qua kẻ địch trên đường bay, gây [V1]% sức tấn công."),
             icon="archer/arrow", state="Bow_Skill", range="10m", cooldown=(7, 4.5),
             actions=[hit("Piercing Arrow", "GetAttack", (2.0, 4.5))]),
        dict(name=texts("Venom Arrow", "ศรพิษ", "Flèche venimeuse", "Flecha venenosa", "Ядовитая стрела", "독화살", "ベノムアロー", "毒箭", "Tên độc"),
             description=texts("Arrows dipped in poison that keeps on hurting.", "ลูกศรอาบยาพิษที่ทำร้ายต่อเนื่อง", "Des flèches trempées dans un poison tenace.",
                               "Flechas untadas de un veneno persistente.", "Стрелы с ядом, который жжёт и дальше.", "계속 고통을 주는 독이 묻은 화살입니다.",
                               "じわじわ効く毒を塗った矢。", "浸透剧毒、持续伤害的箭矢。", "Mũi tên tẩm độc gây sát thương dai dẳng."),
             detail=texts("Two arrows, each dealing [V1]% of attack and poisoning.", "ลูกศรสองดอก ดอกละ [V1]% ของพลังโจมตีและติดพิษ",
                          "Deux flèches, chacune infligeant [V1] % de l'attaque et empoisonnant.", "Dos flechas; cada una inflige el [V1] % del ataque y envenena.",
                          "Две стрелы, каждая наносит [V1]% атаки и отравляет.", "화살 두 발이 각각 공격력의 [V1]% 피해를 주고 중독시킵니다.",
                          "2本の矢、それぞれ攻撃力の[V1]%のダメージを与え毒にする。", "两支箭，每支造成攻击力[V1]%的伤害并使其中毒。",
                          "Hai mũi tên, mỗi mũi gây [V1]% sức tấn công và gây độc."),
             icon="archer/drop", state="Bow_Skill", range="10m", cooldown=(9, 6),
             actions=[hit("Poison Arrow", "GetAttack", (1.3, 2.8), amount=2, frequency=0.15)]),
        dict(name=texts("Volley", "ยิงกระหน่ำ", "Salve", "Andanada", "Залп", "연사", "一斉射撃", "齐射", "Loạt tên"),
             description=texts("Quick shots, one after the other.", "ยิงอย่างรวดเร็วต่อเนื่องกัน", "Des tirs rapides, l'un après l'autre.",
                               "Disparos rápidos, uno tras otro.", "Быстрые выстрелы один за другим.", "빠르게 연달아 쏩니다.",
                               "素早く次々と矢を放つ。", "快速连续射击。", "Những phát bắn nhanh nối tiếp nhau."),
             detail=texts("Looses six arrows, each dealing [V1]% of attack.", "ยิงลูกศรหกดอก ดอกละ [V1]% ของพลังโจมตี",
                          "Décoche six flèches, chacune infligeant [V1] % de l'attaque.", "Dispara seis flechas; cada una inflige el [V1] % del ataque.",
                          "Выпускает шесть стрел, каждая наносит [V1]% атаки.", "화살 여섯 발을 쏘아 각각 공격력의 [V1]% 피해를 줍니다.",
                          "6本の矢を放ち、それぞれ攻撃力の[V1]%のダメージ。", "射出六支箭，每支造成攻击力[V1]%的伤害。", "Bắn sáu mũi tên, mỗi mũi gây [V1]% sức tấn công."),
             icon="archer/volley", state="Bow_Combo", range="7m", cooldown=(12, 8),
             actions=[hit("Arrow", "GetAttack", (0.7, 1.5), amount=2, frequency=0.08)]),
        dict(name=texts("Eagle Focus", "สมาธิเหยี่ยว", "Concentration de l'aigle", "Concentración de águila", "Взгляд орла", "매의 집중", "イーグルフォーカス", "鹰眼专注", "Tập trung ưng nhãn"),
             description=texts("The archer's eye finds every weak spot.", "สายตานักธนูมองเห็นทุกจุดอ่อน", "L'œil de l'archer trouve chaque point faible.",
                               "El ojo del arquero encuentra cada punto débil.", "Глаз лучника находит каждое слабое место.", "궁수의 눈이 모든 약점을 찾아냅니다.",
                               "射手の目があらゆる弱点を見抜く。", "弓箭手的目光洞悉一切弱点。", "Mắt cung thủ tìm ra mọi điểm yếu."),
             detail=texts("Critical hits deal 20% more and attacks are faster for a few seconds. Cooldown [V1] s.",
                          "การโจมตีคริติคอลแรงขึ้น 20% และโจมตีเร็วขึ้นชั่วครู่ คูลดาวน์ [V1] วินาที",
                          "Les critiques infligent 20 % de plus et les attaques sont plus rapides quelques secondes. Recharge [V1] s.",
                          "Los críticos infligen un 20 % más y los ataques son más rápidos unos segundos. Enfriamiento [V1] s.",
                          "Криты наносят на 20% больше, атаки быстрее на несколько секунд. Перезарядка [V1] с.",
                          "몇 초 동안 치명타 피해가 20% 증가하고 공격이 빨라집니다. 재사용 대기 [V1]초.",
                          "数秒間、会心ダメージ20%上昇、攻撃が速くなる。クールタイム[V1]秒。", "数秒内暴击伤害提高20%，攻击加快。冷却[V1]秒。",
                          "Đòn chí mạng mạnh hơn 20% và tấn công nhanh hơn trong vài giây. Hồi chiêu [V1] giây."),
             icon="archer/eye", state="Cast", range="All", cooldown=(20, 12), values="cooldown",
             actions=[buff("Keen"), buff("Haste"), effect("Aura Green")]),
        dict(name=texts("Evasive Step", "ก้าวหลบหลีก", "Pas évasif", "Paso evasivo", "Уклоняющийся шаг", "회피 스텝", "回避ステップ", "闪避步", "Bước né tránh"),
             description=texts("Light on the feet, hard to hit.", "เท้าเบา ตีโดนยาก", "Le pied léger, difficile à toucher.", "Pies ligeros, difícil de alcanzar.",
                               "Лёгкая поступь — трудно попасть.", "가벼운 발놀림으로 맞히기 어렵습니다.", "身軽で攻撃が当たりにくい。", "身轻如燕，难以击中。",
                               "Bước chân nhẹ nhàng, khó bị đánh trúng."),
             detail=texts("Dodge rises by 20% for the next three attacks. Cooldown [V1] s.", "อัตราหลบเพิ่ม 20% สำหรับการโจมตีสามครั้งถัดไป คูลดาวน์ [V1] วินาที",
                          "L'esquive augmente de 20 % pour les trois prochaines attaques. Recharge [V1] s.", "La evasión sube un 20 % durante los tres siguientes ataques. Enfriamiento [V1] s.",
                          "Уклонение +20% на три следующие атаки. Перезарядка [V1] с.", "다음 세 번의 공격에 대해 회피가 20% 증가합니다. 재사용 대기 [V1]초.",
                          "次の3回の攻撃に対して回避率20%上昇。クールタイム[V1]秒。", "接下来三次攻击闪避提高20%。冷却[V1]秒。",
                          "Né tránh tăng 20% trước ba đòn tấn công kế tiếp. Hồi chiêu [V1] giây."),
             icon="archer/wing", state="Cast", range="All", cooldown=(18, 11), values="cooldown",
             actions=[buff("Evasion"), effect("Cast Flash")]),
        dict(name=texts("Arrow Rain", "ฝนธนู", "Pluie de flèches", "Lluvia de flechas", "Дождь стрел", "화살비", "アローレイン", "箭雨", "Mưa tên"),
             description=texts("A storm of piercing arrows.", "พายุลูกศรทะลวง", "Une tempête de flèches perçantes.", "Una tormenta de flechas perforantes.",
                               "Буря пронзающих стрел.", "관통하는 화살의 폭풍입니다.", "貫く矢の嵐。", "穿透之箭的风暴。", "Cơn bão tên xuyên thấu."),
             detail=texts("Nine piercing arrows, each dealing [V1]% of attack.", "ลูกศรทะลวงเก้าดอก ดอกละ [V1]% ของพลังโจมตี",
                          "Neuf flèches perçantes, chacune infligeant [V1] % de l'attaque.", "Nueve flechas perforantes; cada una inflige el [V1] % del ataque.",
                          "Девять пронзающих стрел, каждая наносит [V1]% атаки.", "관통 화살 아홉 발이 각각 공격력의 [V1]% 피해를 줍니다.",
                          "貫通する9本の矢、それぞれ攻撃力の[V1]%のダメージ。", "九支穿透箭，每支造成攻击力[V1]%的伤害。", "Chín mũi tên xuyên thấu, mỗi mũi gây [V1]% sức tấn công."),
             icon="archer/rain", state="Bow_Combo", range="10m", cooldown=(20, 13),
             actions=[hit("Piercing Arrow", "GetAttack", (0.8, 1.8), amount=3, frequency=0.1)]),
    ],
    "knightSkills": [
        dict(name=texts("Shield Bash", "โล่กระแทก", "Coup de bouclier", "Golpe de escudo", "Удар щитом", "방패 강타", "シールドバッシュ", "盾击", "Đập khiên"),
             description=texts("A blow with the shield that leaves the enemy dazed.", "กระแทกด้วยโล่จนศัตรูมึนงง", "Un coup de bouclier qui étourdit l'ennemi.",
                               "Un golpe con el escudo que aturde al enemigo.", "Удар щитом, оглушающий врага.", "방패로 쳐서 적을 기절시킵니다.",
                               "盾で殴り敵を朦朧とさせる。", "以盾猛击，使敌人眩晕。", "Đòn đập khiên khiến kẻ địch choáng váng."),
             detail=texts("Deals [V1]% of attack and stuns the enemy for 1.2 s.", "สร้างความเสียหาย [V1]% ของพลังโจมตีและทำให้ศัตรูมึนงง 1.2 วินาที",
                          "Inflige [V1] % de l'attaque et étourdit l'ennemi 1,2 s.", "Inflige el [V1] % del ataque y aturde al enemigo 1,2 s.",
                          "Наносит [V1]% атаки и оглушает врага на 1,2 с.", "공격력의 [V1]% 피해를 주고 적을 1.2초 기절시킵니다.",
                          "攻撃力の[V1]%のダメージを与え、敵を1.2秒スタンさせる。", "造成攻击力[V1]%的伤害并使敌人眩晕1.2秒。",
                          "Gây [V1]% sức tấn công và làm choáng kẻ địch 1,2 giây."),
             icon="knight/bash", state="Knight_Skill", range="3m", cooldown=(8, 5),
             actions=[hit("Shield Bash", "GetAttack", (1.4, 3.0))]),
        dict(name=texts("Iron Guard", "ปราการเหล็ก", "Garde de fer", "Guardia de hierro", "Железная защита", "철벽 방어", "アイアンガード", "钢铁守护", "Hộ thể thép"),
             description=texts("Raises the shield and shrugs off curses.", "ยกโล่ขึ้นและสลัดคำสาป", "Lève le bouclier et repousse les maléfices.",
                               "Alza el escudo y se sacude las maldiciones.", "Поднимает щит и стряхивает проклятия.", "방패를 들고 저주를 떨쳐냅니다.",
                               "盾を構え、呪いを振り払う。", "举盾并甩开诅咒。", "Giơ khiên lên và rũ bỏ lời nguyền."),
             detail=texts("Defence +30 for 5 s and the next debuffs fall off. Cooldown [V1] s.", "พลังป้องกัน +30 เป็นเวลา 5 วินาที และดีบัฟถัดไปหลุดออก คูลดาวน์ [V1] วินาที",
                          "Défense +30 pendant 5 s et les prochains malus tombent. Recharge [V1] s.", "Defensa +30 durante 5 s y los siguientes perjuicios desaparecen. Enfriamiento [V1] s.",
                          "Защита +30 на 5 с, следующие ослабления спадают. Перезарядка [V1] с.", "5초 동안 방어력 +30, 다음 약화 효과가 사라집니다. 재사용 대기 [V1]초.",
                          "5秒間防御+30、次の弱体効果が消える。クールタイム[V1]秒。", "5秒内防御+30，接下来的减益效果被驱散。冷却[V1]秒。",
                          "Phòng thủ +30 trong 5 giây và các hiệu ứng xấu tiếp theo bị xóa. Hồi chiêu [V1] giây."),
             icon="knight/shield", state="Cast", range="All", cooldown=(18, 11), values="cooldown",
             actions=[buff("Guard"), buff("Cleanse"), effect("Aura Gold")]),
        dict(name=texts("Ground Slam", "ทุบพสุธา", "Frappe sismique", "Golpe sísmico", "Удар о землю", "대지 강타", "グラウンドスラム", "大地猛击", "Nện đất"),
             description=texts("Strikes the ground so hard that the enemies reel.", "ทุบพื้นแรงจนศัตรูเซ", "Frappe le sol si fort que les ennemis vacillent.",
                               "Golpea el suelo tan fuerte que los enemigos se tambalean.", "Бьёт о землю так, что враги шатаются.", "땅을 세게 내리쳐 적을 비틀거리게 합니다.",
                               "地面を強く叩き、敵をよろめかせる。", "重击地面，令敌人踉跄。", "Đập đất mạnh đến mức kẻ địch lảo đảo."),
             detail=texts("Deals [V1]% of defence to all nearby enemies and stuns them.", "สร้างความเสียหาย [V1]% ของพลังป้องกันแก่ศัตรูรอบตัวและทำให้มึนงง",
                          "Inflige [V1] % de la défense aux ennemis proches et les étourdit.", "Inflige el [V1] % de la defensa a los enemigos cercanos y los aturde.",
                          "Наносит [V1]% защиты врагам рядом и оглушает их.", "주변 적에게 방어력의 [V1]% 피해를 주고 기절시킵니다.",
                          "周囲の敵に防御力の[V1]%のダメージを与え、スタンさせる。", "对周围敌人造成防御力[V1]%的伤害并使其眩晕。",
                          "Gây [V1]% phòng thủ lên kẻ địch xung quanh và làm choáng chúng."),
             icon="knight/quake", state="Knight_Skill", range="3m", cooldown=(12, 8),
             actions=[hit("Ground Slam", "GetDefend", (3.0, 7.0))]),
        dict(name=texts("Rallying Banner", "ธงรวมพล", "Bannière de ralliement", "Estandarte de reunión", "Знамя сбора", "집결의 깃발", "ラリーバナー", "集结战旗", "Cờ tập hợp"),
             description=texts("The knight's banner lifts every heart.", "ธงของอัศวินปลุกใจทุกคน", "La bannière du chevalier redonne courage à tous.",
                               "El estandarte del caballero anima a todos.", "Знамя рыцаря поднимает дух каждого.", "기사의 깃발이 모두의 사기를 북돋웁니다.",
                               "騎士の旗がみなを奮い立たせる。", "骑士的战旗鼓舞人心。", "Lá cờ của hiệp sĩ khích lệ mọi người."),
             detail=texts("Allies hit 15% harder and heal 4% of their HP each second for 5 s. Cooldown [V1] s.",
                          "พันธมิตรโจมตีแรงขึ้น 15% และฟื้นฟู HP 4% ทุกวินาทีเป็นเวลา 5 วินาที คูลดาวน์ [V1] วินาที",
                          "Les alliés frappent 15 % plus fort et récupèrent 4 % de leurs PV par seconde pendant 5 s. Recharge [V1] s.",
                          "Los aliados golpean un 15 % más fuerte y recuperan el 4 % de sus PV por segundo durante 5 s. Enfriamiento [V1] s.",
                          "Союзники бьют на 15% сильнее и восстанавливают 4% здоровья в секунду 5 с. Перезарядка [V1] с.",
                          "5초 동안 아군의 공격이 15% 강해지고 매초 HP의 4%를 회복합니다. 재사용 대기 [V1]초.",
                          "5秒間味方の攻撃15%上昇、毎秒HP4%回復。クールタイム[V1]秒。", "5秒内盟友攻击提高15%，每秒恢复4%生命值。冷却[V1]秒。",
                          "Đồng đội đánh mạnh hơn 15% và hồi 4% HP mỗi giây trong 5 giây. Hồi chiêu [V1] giây."),
             icon="knight/banner", state="Cast", range="All", cooldown=(25, 16), values="cooldown",
             actions=[buff("Battle Cry", "Friends"), buff("Mending", "Friends"), effect("Heal Glow")]),
        dict(name=texts("Lance Rush", "หอกพุ่งทะยาน", "Charge à la lance", "Carga de lanza", "Натиск копья", "창 돌진", "ランスラッシュ", "长枪突袭", "Thương đột kích"),
             description=texts("Three thrusts that drive the enemies back.", "แทงสามครั้งผลักศัตรูถอยหลัง", "Trois coups d'estoc qui repoussent les ennemis.",
                               "Tres estocadas que hacen retroceder a los enemigos.", "Три выпада, отбрасывающие врагов.", "적을 밀어내는 세 번의 찌르기입니다.",
                               "敵を押し返す三連突き。", "击退敌人的三连刺。", "Ba cú đâm đẩy lùi kẻ địch."),
             detail=texts("Three thrusts, each dealing [V1]% of attack and knocking enemies back.", "แทงสามครั้ง ครั้งละ [V1]% ของพลังโจมตีและผลักศัตรูกระเด็น",
                          "Trois coups d'estoc, chacun infligeant [V1] % de l'attaque et repoussant les ennemis.",
                          "Tres estocadas; cada una inflige el [V1] % del ataque y empuja a los enemigos.",
                          "Три выпада, каждый наносит [V1]% атаки и отбрасывает врагов.", "세 번 찔러 각각 공격력의 [V1]% 피해를 주고 적을 밀쳐냅니다.",
                          "3回突き、それぞれ攻撃力の[V1]%のダメージを与え敵を押し返す。", "三连刺，每次造成攻击力[V1]%的伤害并击退敌人。",
                          "Ba cú đâm, mỗi cú gây [V1]% sức tấn công và đẩy lùi kẻ địch."),
             icon="knight/lance", state="Knight_Combo", range="3m", cooldown=(13, 8.5),
             actions=[hit("Lance Thrust Critical", "GetAttack", (1.0, 2.2))]),
        dict(name=texts("Titan Quake", "แผ่นดินไหวไททัน", "Séisme du titan", "Terremoto titánico", "Землетрясение титана", "거신의 지진", "タイタンクエイク", "泰坦震地", "Địa chấn khổng lồ"),
             description=texts("The knight's whole weight shakes the earth twice.", "น้ำหนักทั้งตัวของอัศวินเขย่าแผ่นดินสองครั้ง",
                               "Tout le poids du chevalier fait trembler la terre deux fois.", "Todo el peso del caballero sacude la tierra dos veces.",
                               "Весь вес рыцаря дважды сотрясает землю.", "기사의 온 무게로 땅을 두 번 뒤흔듭니다.",
                               "騎士の全体重で大地を二度揺るがす。", "骑士以全身之力两次撼动大地。", "Toàn bộ sức nặng của hiệp sĩ làm rung chuyển mặt đất hai lần."),
             detail=texts("Two quakes, each dealing [V1]% of max HP to all nearby enemies.", "แผ่นดินไหวสองครั้ง ครั้งละ [V1]% ของ HP สูงสุดแก่ศัตรูรอบตัว",
                          "Deux secousses, chacune infligeant [V1] % des PV max aux ennemis proches.", "Dos temblores; cada uno inflige el [V1] % de los PV máx. a los enemigos cercanos.",
                          "Два толчка, каждый наносит [V1]% макс. здоровья врагам рядом.", "두 번의 지진이 각각 최대 HP의 [V1]% 피해를 주변 적에게 줍니다.",
                          "2回の地震、それぞれ最大HPの[V1]%のダメージを周囲の敵に与える。", "两次震击，每次对周围敌人造成最大生命值[V1]%的伤害。",
                          "Hai cơn địa chấn, mỗi cơn gây [V1]% HP tối đa lên kẻ địch xung quanh."),
             icon="knight/quake", state="Cast_Long", range="3m", cooldown=(22, 14),
             actions=[hit("Ground Slam", "GetMaxHp", (0.08, 0.18), event="Cast", spawn=FEET)]),
    ],
}

TIER_OF_POSITION = [0, 1, 2, 3, 4, 5]


def active(entry, position):
    tier = TIER_OF_POSITION[position]
    cds = [round(v, 1) for v in curve(*entry["cooldown"])]
    levels = []
    for i in range(LEVELS):
        actions = []
        for a in entry["actions"]:
            a = dict(a)
            if "multiplier" in a:
                first, last = a["multiplier"]
                a["multiplier"] = round(first + (last - first) * i / (LEVELS - 1), 3)
            actions.append(a)
        levels.append({"cooldown": cds[i], "actions": actions})
    damage = [a for a in entry["actions"] if a["type"] == "CreateOFA"]
    if entry.get("values") == "cooldown" or not damage:
        v1 = [int(round(c)) for c in cds]
    else:
        first, last = damage[0]["multiplier"]
        v1 = [int(round(100 * (first + (last - first) * i / (LEVELS - 1)))) for i in range(LEVELS)]
    return {
        "name": key(entry["name"]),
        "icon": entry["icon"],
        "description": key(entry["description"]),
        "detail": key(entry["detail"]),
        "state": entry["state"],
        "range": entry["range"],
        "tier": tier,
        "requiredLevel": required_levels(tier, ACTIVE_TIERS),
        "price": prices(tier),
        "details": [v1],
        "levels": levels,
    }


# ---------------------------------------------------------------------------------------------------
# The passives, one list for every class. Each level is a buff of its own, named after the passive and the
# level, hidden from the buff row (a passive is always there). A tier's passives on different branches
# exclude each other; "requires" names passives one of which must be at its highest level.

PASSIVE_TIERS = [(1, 250, 10), (10, 280, 10), (40, 300, 10), (100, 330, 5), (200, 350, 5)]


def stat_action(stat, percent_of=None):
    def make(value):
        a = {"stat": stat, "value": value}
        if percent_of:
            a.update({"amount": "PercentOfOwnerStatus", "percentOf": percent_of})
        return [a]
    return make


def steal(value):
    return [{"stat": "hp", "amount": "PercentOfOwnerStatus", "percentOf": "PercentOfMakingDamage", "value": value}]


def thorns(value):
    return [{"stat": "hp", "operation": 1, "amount": "PercentOfOwnerStatus", "percentOf": "PercentOfTakingDamage", "value": value}]


def rise(value):
    return [{"stat": "hp", "amount": "PercentOfOwnerStatus", "percentOf": "PercentOfMaxHP", "value": value}]


PASSIVES = [
    # name, level text with {0}, icon, tier, branch, points, values by level, actions of a value, buff fields, requires
    (texts("Vitality", "พลังชีวิต", "Vitalité", "Vitalidad", "Живучесть", "활력", "バイタリティ", "活力", "Sinh lực"),
     texts("Max HP +{0}%", "HP สูงสุด +{0}%", "PV max +{0} %", "PV máx. +{0} %", "Макс. здоровье +{0}%", "최대 HP +{0}%", "最大HP +{0}%", "最大生命值 +{0}%", "HP tối đa +{0}%"),
     "passive/heart", 0, 0, 1, [3 * i for i in range(1, 11)], stat_action("maxHp", "PercentOfMaxHP"), {}, []),
    (texts("Might", "พละกำลัง", "Puissance", "Poderío", "Мощь", "완력", "マイト", "蛮力", "Sức mạnh"),
     texts("Attack +{0}%", "พลังโจมตี +{0}%", "Attaque +{0} %", "Ataque +{0} %", "Атака +{0}%", "공격력 +{0}%", "攻撃力 +{0}%", "攻击力 +{0}%", "Sức tấn công +{0}%"),
     "passive/fist", 0, 0, 1, [3 * i for i in range(1, 11)], stat_action("attack", "PercentOfAttack"), {}, []),
    (texts("Bulwark", "ปราการ", "Rempart", "Baluarte", "Оплот", "방벽", "ブルワーク", "壁垒", "Thành lũy"),
     texts("Defence +{0}%", "พลังป้องกัน +{0}%", "Défense +{0} %", "Defensa +{0} %", "Защита +{0}%", "방어력 +{0}%", "防御力 +{0}%", "防御力 +{0}%", "Phòng thủ +{0}%"),
     "passive/shield", 0, 0, 1, [4 * i for i in range(1, 11)], stat_action("defend", "PercentOfDefend"), {}, []),
    (texts("Wisdom", "ปัญญา", "Sagesse", "Sabiduría", "Мудрость", "지혜", "ウィズダム", "智慧", "Trí tuệ"),
     texts("Spell power +{0}%", "พลังเวท +{0}%", "Puissance magique +{0} %", "Poder mágico +{0} %", "Сила магии +{0}%", "주문력 +{0}%", "魔力 +{0}%", "法术强度 +{0}%", "Sức mạnh phép +{0}%"),
     "passive/book", 0, 0, 1, [3 * i for i in range(1, 11)], stat_action("spellPower", "PercentOfSpellPower"), {}, []),
    (texts("Swiftness", "ความว่องไว", "Célérité", "Celeridad", "Быстрота", "신속", "スウィフトネス", "迅捷", "Nhanh nhẹn"),
     texts("Attack speed +{0}", "ความเร็วโจมตี +{0}", "Vitesse d'attaque +{0}", "Velocidad de ataque +{0}", "Скорость атаки +{0}", "공격 속도 +{0}", "攻撃速度 +{0}", "攻击速度 +{0}", "Tốc độ đánh +{0}"),
     "passive/boot", 1, 0, 1, [2 * i for i in range(1, 11)], stat_action("attackSpeed"), {}, []),
    (texts("Recovery", "การฟื้นตัว", "Récupération", "Recuperación", "Восстановление", "회복력", "リカバリー", "恢复", "Hồi phục"),
     texts("HP regeneration +{0}", "ฟื้นฟู HP +{0}", "Régénération de PV +{0}", "Regeneración de PV +{0}", "Восстановление здоровья +{0}", "HP 재생 +{0}", "HP再生 +{0}", "生命恢复 +{0}", "Hồi HP +{0}"),
     "passive/leaf", 1, 0, 1, [10 * i for i in range(1, 11)], stat_action("hpRegen"), {}, []),
    (texts("Focus", "สมาธิ", "Concentration", "Concentración", "Сосредоточенность", "집중", "フォーカス", "专注", "Tập trung"),
     texts("Critical chance +{0}%", "โอกาสคริติคอล +{0}%", "Chance de critique +{0} %", "Probabilidad de crítico +{0} %", "Шанс крита +{0}%", "치명타 확률 +{0}%", "会心率 +{0}%", "暴击率 +{0}%", "Tỉ lệ chí mạng +{0}%"),
     "passive/eye", 1, 1, 1, [i for i in range(1, 11)], stat_action("criChance"), {}, []),
    (texts("Ferocity", "ความดุร้าย", "Férocité", "Ferocidad", "Свирепость", "흉포", "フェロシティ", "凶猛", "Hung bạo"),
     texts("Critical damage +{0}%", "ความเสียหายคริติคอล +{0}%", "Dégâts critiques +{0} %", "Daño crítico +{0} %", "Урон крита +{0}%", "치명타 피해 +{0}%", "会心ダメージ +{0}%", "暴击伤害 +{0}%", "Sát thương chí mạng +{0}%"),
     "passive/star", 1, 1, 1, [4 * i for i in range(1, 11)], stat_action("criDamage"), {}, []),
    (texts("Evasion Mastery", "เชี่ยวชาญการหลบ", "Maîtrise de l'esquive", "Maestría en evasión", "Мастер уклонения", "회피 숙련", "回避の極意", "闪避精通", "Tinh thông né tránh"),
     texts("Dodge +{0}%", "อัตราหลบ +{0}%", "Esquive +{0} %", "Evasión +{0} %", "Уклонение +{0}%", "회피 +{0}%", "回避率 +{0}%", "闪避 +{0}%", "Né tránh +{0}%"),
     "passive/wing", 2, 0, 1, [i for i in range(1, 11)], stat_action("dodge"), {}, ["Swiftness", "Focus"]),
    (texts("Quick Mind", "จิตว่องไว", "Esprit vif", "Mente ágil", "Быстрый ум", "명석함", "クイックマインド", "敏思", "Đầu óc nhạy bén"),
     texts("Skill cooldowns −{0}%", "คูลดาวน์สกิล −{0}%", "Recharge des compétences −{0} %", "Enfriamiento de habilidades −{0} %", "Перезарядка умений −{0}%", "스킬 재사용 대기 −{0}%", "スキルのクールタイム −{0}%", "技能冷却 −{0}%", "Hồi chiêu kỹ năng −{0}%"),
     "passive/hourglass", 2, 0, 1, [2 * i for i in range(1, 11)], stat_action("cooldown"), {}, ["Wisdom", "Might"]),
    (texts("Life Steal", "ดูดชีวิต", "Vol de vie", "Robo de vida", "Вампиризм", "생명력 흡수", "ライフスティール", "生命偷取", "Hút máu"),
     texts("Heals {0}% of the damage dealt", "ฟื้นฟู {0}% ของความเสียหายที่ทำได้", "Soigne de {0} % des dégâts infligés", "Cura el {0} % del daño infligido",
           "Лечит на {0}% нанесённого урона", "준 피해의 {0}%만큼 회복합니다", "与えたダメージの{0}%回復する", "按造成伤害的{0}%恢复生命", "Hồi {0}% sát thương gây ra"),
     "passive/rage", 2, 1, 1, [i for i in range(1, 11)], steal, {"trigger": "AfterAttack"}, ["Might"]),
    (texts("Thorn Skin", "ผิวหนาม", "Peau d'épines", "Piel de espinas", "Шипастая кожа", "가시 피부", "ソーンスキン", "荆棘之肤", "Da gai"),
     texts("Returns {0}% of the damage taken", "สะท้อน {0}% ของความเสียหายที่ได้รับ", "Renvoie {0} % des dégâts subis", "Devuelve el {0} % del daño recibido",
           "Возвращает {0}% полученного урона", "받은 피해의 {0}%를 되돌려줍니다", "受けたダメージの{0}%を返す", "反弹所受伤害的{0}%", "Phản lại {0}% sát thương nhận vào"),
     "passive/shield", 2, 1, 1, [3 * i for i in range(1, 11)], thorns, {"trigger": "AfterGetDamage", "target": "Attacker"}, ["Bulwark"]),
    (texts("Berserker", "คลั่งสงคราม", "Berserker", "Berserker", "Берсерк", "광전사", "バーサーカー", "狂战士", "Cuồng chiến"),
     texts("Attack +{0}%", "พลังโจมตี +{0}%", "Attaque +{0} %", "Ataque +{0} %", "Атака +{0}%", "공격력 +{0}%", "攻撃力 +{0}%", "攻击力 +{0}%", "Sức tấn công +{0}%"),
     "passive/fist", 3, 0, 3, [6, 9, 12, 15, 20], stat_action("attack", "PercentOfAttack"), {}, ["Evasion Mastery", "Life Steal"]),
    (texts("Sentinel", "ผู้พิทักษ์", "Sentinelle", "Centinela", "Страж", "파수꾼", "センチネル", "哨兵", "Lính gác"),
     texts("Max HP +{0}%", "HP สูงสุด +{0}%", "PV max +{0} %", "PV máx. +{0} %", "Макс. здоровье +{0}%", "최대 HP +{0}%", "最大HP +{0}%", "最大生命值 +{0}%", "HP tối đa +{0}%"),
     "passive/heart", 3, 1, 3, [8, 12, 16, 20, 25], stat_action("maxHp", "PercentOfMaxHP"), {}, ["Thorn Skin", "Evasion Mastery"]),
    (texts("Archmage", "จอมเวท", "Archimage", "Archimago", "Архимаг", "대마법사", "アークメイジ", "大法师", "Đại pháp sư"),
     texts("Spell power +{0}%", "พลังเวท +{0}%", "Puissance magique +{0} %", "Poder mágico +{0} %", "Сила магии +{0}%", "주문력 +{0}%", "魔力 +{0}%", "法术强度 +{0}%", "Sức mạnh phép +{0}%"),
     "passive/book", 3, 2, 3, [8, 12, 16, 20, 25], stat_action("spellPower", "PercentOfSpellPower"), {}, ["Quick Mind"]),
    (texts("Last Stand", "ยืนหยัดครั้งสุดท้าย", "Dernier rempart", "Última resistencia", "Последний рубеж", "최후의 저항", "ラストスタンド", "背水一战", "Trận cuối"),
     texts("Once per battle, rises again with {0}% HP", "ลุกขึ้นอีกครั้งพร้อม HP {0}% ได้หนึ่งครั้งต่อการต่อสู้", "Une fois par combat, se relève avec {0} % de PV",
           "Una vez por combate, se levanta con el {0} % de PV", "Раз за бой встаёт снова с {0}% здоровья", "전투마다 한 번 HP {0}%로 다시 일어섭니다",
           "戦闘ごとに一度、HP{0}%で立ち上がる", "每场战斗一次，以{0}%生命值重新站起", "Mỗi trận một lần, đứng dậy với {0}% HP"),
     "passive/star", 4, 0, 5, [10, 15, 20, 25, 30], rise, {"trigger": "onDead", "expire": "Immediately"}, ["Berserker", "Sentinel", "Archmage"]),
]

ROMAN = ["I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX", "X"]


def passives():
    records, buffs = [], []
    for name, text, icon, tier, branch, points, values, actions, fields, requires in PASSIVES:
        first, last, count = PASSIVE_TIERS[tier]
        assert len(values) == count, name[0]
        level_buffs = []
        for level, value in enumerate(values, 1):
            buff_name = "%s %s" % (name[0], ROMAN[level - 1])
            descriptions = [t.format(value) for t in text]
            b = {"name": buff_name, "showIcon": False, "description": descriptions[0], "descriptions": descriptions,
                 "actions": actions(value)}
            b.update(fields)
            buffs.append(b)
            level_buffs.append(buff_name)
        records.append({
            "name": key(name),
            "icon": icon,
            "tier": tier,
            "branch": branch,
            "points": points,
            "requiredLevel": [int(round(v)) for v in curve(first, last, count, 1.3)],
            "requires": requires,
            "buffs": level_buffs,
        })
    return records, buffs


# ---------------------------------------------------------------------------------------------------
# The skill window's own texts.

for t in [
    texts("Skill", "สกิล", "Compétences", "Habilidades", "Умения", "스킬", "スキル", "技能", "Kỹ năng"),
    texts("Active", "สกิลกดใช้", "Actives", "Activas", "Активные", "액티브", "アクティブ", "主动", "Chủ động"),
    texts("Passive", "สกิลติดตัว", "Passives", "Pasivas", "Пассивные", "패시브", "パッシブ", "被动", "Bị động"),
    texts("Current Level", "เลเวลปัจจุบัน", "Niveau actuel", "Nivel actual", "Текущий уровень", "현재 레벨", "現在のレベル", "当前等级", "Cấp hiện tại"),
    texts("Next Level", "เลเวลถัดไป", "Niveau suivant", "Siguiente nivel", "Следующий уровень", "다음 레벨", "次のレベル", "下一等级", "Cấp tiếp theo"),
    texts("Equipped skills", "สกิลที่ใช้งาน", "Compétences équipées", "Habilidades equipadas", "Выбранные умения", "장착한 스킬", "装備中のスキル", "已装备技能", "Kỹ năng đang dùng"),
    texts("Drag a learnt skill onto a slot", "ลากสกิลที่เรียนแล้วไปวางในช่อง", "Glissez une compétence apprise sur un emplacement",
          "Arrastra una habilidad aprendida a un espacio", "Перетащите изученное умение в ячейку", "배운 스킬을 슬롯으로 끌어다 놓으세요",
          "習得したスキルをスロットへドラッグ", "将已学技能拖到栏位", "Kéo kỹ năng đã học vào ô"),
    texts("Passive points", "แต้มสกิลติดตัว", "Points passifs", "Puntos pasivos", "Очки пассивных умений", "패시브 포인트", "パッシブポイント", "被动点数", "Điểm bị động"),
    texts("Reset", "รีเซ็ต", "Réinitialiser", "Reiniciar", "Сбросить", "초기화", "リセット", "重置", "Đặt lại"),
    texts("Reset every passive skill? One Skill Reset Scroll is used and the points come back.",
          "รีเซ็ตสกิลติดตัวทั้งหมดหรือไม่ จะใช้ม้วนรีเซ็ตสกิลหนึ่งม้วนและได้แต้มคืน",
          "Réinitialiser toutes les compétences passives ? Un parchemin est utilisé et les points sont rendus.",
          "¿Reiniciar todas las habilidades pasivas? Se usa un pergamino y se devuelven los puntos.",
          "Сбросить все пассивные умения? Будет использован свиток, очки вернутся.",
          "모든 패시브 스킬을 초기화할까요? 스킬 초기화 주문서 1개를 사용하고 포인트를 돌려받습니다.",
          "パッシブスキルをすべてリセットしますか？ 巻物を1つ使い、ポイントが戻ります。",
          "重置全部被动技能？将消耗一张技能重置卷轴并返还点数。",
          "Đặt lại mọi kỹ năng bị động? Sẽ dùng một cuộn đặt lại và hoàn điểm."),
    texts("Your passive skills were reset with this update. Your points are back: spend them in the skill window.",
          "สกิลติดตัวของคุณถูกรีเซ็ตในอัปเดตนี้ และได้รับแต้มคืนแล้ว ใช้แต้มได้ที่หน้าต่างสกิล",
          "Vos compétences passives ont été réinitialisées par cette mise à jour. Vos points sont rendus : dépensez-les dans la fenêtre des compétences.",
          "Tus habilidades pasivas se reiniciaron con esta actualización. Recuperas tus puntos: gástalos en la ventana de habilidades.",
          "С этим обновлением пассивные умения сброшены. Очки возвращены: потратьте их в окне умений.",
          "이번 업데이트로 패시브 스킬이 초기화되었습니다. 돌려받은 포인트를 스킬 창에서 사용하세요.",
          "今回のアップデートでパッシブスキルがリセットされました。戻ったポイントはスキル画面で使えます。",
          "本次更新重置了你的被动技能，点数已返还，请在技能窗口中分配。",
          "Kỹ năng bị động của bạn đã được đặt lại trong bản cập nhật này. Điểm đã được hoàn: hãy dùng chúng trong cửa sổ kỹ năng."),
    texts("Auto Skill", "สกิลอัตโนมัติ", "Auto", "Auto", "Авто", "자동 스킬", "オートスキル", "自动技能", "Tự động"),
    texts("Auto skill opens at VIP 1", "สกิลอัตโนมัติเปิดที่ VIP 1", "Compétences auto dès VIP 1", "Habilidad automática desde VIP 1", "Авто-умения с VIP 1",
          "자동 스킬은 VIP 1부터", "オートスキルはVIP1から", "VIP 1开启自动技能", "Kỹ năng tự động mở ở VIP 1"),
    texts("Warrior", "นักรบ", "Guerrier", "Guerrero", "Воин", "전사", "戦士", "战士", "Chiến binh"),
    texts("Mage", "นักเวท", "Mage", "Mago", "Маг", "마법사", "魔法使い", "法师", "Pháp sư"),
    texts("Archer", "นักธนู", "Archer", "Arquero", "Лучник", "궁수", "弓使い", "弓箭手", "Cung thủ"),
    texts("Knigth", "อัศวิน", "Chevalier", "Caballero", "Рыцарь", "기사", "騎士", "骑士", "Hiệp sĩ"),
]:
    key(t)


def compact(value):
    return json.dumps(value, ensure_ascii=False, separators=(", ", ": "))


def layout(document):
    """One record a line, and an ability's levels one a line, so that a change shows as a small diff."""
    parts = []
    for name, records in document.items():
        lines = []
        for r in records:
            if "levels" in r:
                head = compact({k: v for k, v in r.items() if k != "levels"})[:-1]
                levels = ",\n      ".join(compact(level) for level in r["levels"])
                lines.append("    " + head + ", \"levels\": [\n      " + levels + "\n    ]}")
            else:
                lines.append("    " + compact(r))
        parts.append("  \"%s\": [\n%s\n  ]" % (name, ",\n".join(lines)))
    return "{\n" + ",\n".join(parts) + "\n}\n"


def main():
    lists = {name: [active(e, i) for i, e in enumerate(entries)] for name, entries in CLASSES.items()}
    passive_records, passive_buffs = passives()
    document = {"buffs": passive_buffs}
    document.update(lists)
    document["passives"] = passive_records
    with open(OUT, "w", encoding="utf-8") as f:
        f.write("// Written by tools/make_skills.py: edit the tables there and run it again.\n")
        f.write(layout(document))
    with open(TEXTS_OUT, "w", encoding="utf-8") as f:
        json.dump({"languageList": [{"key": k, "language": v} for k, v in TEXTS.items()]}, f, ensure_ascii=False, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
