# Tessera — textes en français.

## Shared
duration-days-hours = {$d} j {$h} h
duration-hours-minutes = {$h} h {$m} min
duration-minutes-seconds = {$m} min {$s} s
button-ok = OK
button-yes = OUI
button-no = NON
button-close = FERMER
button-continue = CONTINUER
button-later = PLUS TARD

## Game modes
mode-default = Classique
mode-level = Niveaux
mode-time = Chrono
mode-bomb = Bombe
mode-rotate = Rotation
mode-classic-hexa = Hexa Classique
mode-time-hexa = Hexa Chrono
mode-bomb-hexa = Hexa Bombe
mode-rotate-hexa = Hexa Rotation

## Loading screen
loading-subtitle = PUZZLE DE BLOCS
loading = Chargement
loading-dialog = Chargement…
loading-version = v{$version}

## Statistics
stats-title = STATISTIQUES
stats-played = PARTIES
stats-best = RECORD
stats-average = MOYENNE
stats-last = DERNIER
stats-lines = LIGNES
stats-combo = COMBO

## Pause dialog
pause-title = PAUSE
pause-sound-on = SON ACTIVÉ
pause-sound-off = SON COUPÉ
pause-vibrate-on = VIBRATION ON
pause-vibrate-off = VIBRATION OFF
pause-shake-on = SECOUSSE ON
pause-shake-off = SECOUSSE OFF
pause-resume = REPRENDRE
pause-replay = REJOUER
pause-home = MENU
pause-settings = RÉGLA­GES
pause-ranking = CLASSE­MENT
pause-privacy = VIE PRIVÉE
pause-replay-title = REJOUER ?
pause-replay-message = Commencer une nouvelle partie ?
    Celle-ci s'arrêtera ici.
pause-leave-title = QUITTER LE NIVEAU ?
pause-leave-message = Ce niveau n'est pas sauvegardé :
    il reprendra depuis
    son premier plateau.

## Notices and small dialogs
notice-title = INFO
notice-ad-not-ready = Aucune pub n'est prête pour le moment.
    Réessaie plus tard.
highscore-title = NOUVEAU RECORD !
confirm-title = TU ES SÛR ?
rating-title = TESSERA TE PLAÎT ?
rating-message = Dis-le-nous avec une note, ça aide beaucoup !

## Level map
map-title = NIVEAUX
map-level = Niveau {$n}
map-season = SAISON {$n}  ·  FIN DANS {$left}
map-season-named = SAISON {$n}  ·  {$name}  ·  FIN DANS {$left}
map-season-default-name = Saison {$n}
map-coming-soon = La prochaine saison arrive bientôt !
map-season-complete = Saison terminée !
    La suivante commence bientôt.

## Level start, targets and result
map-play = JOUER
level-failed = NIVEAU ÉCHOUÉ
level-targets = OBJECTIFS
level-next = NIVEAU SUIVANT
level-try-again = RÉESSAYER
level-to-map = VERS LA CARTE
level-map = CARTE
level-play-again = REJOUER
level-season-ended = La saison de ce niveau est terminée.
level-number = NIVEAU {$n}
level-plain = NIVEAU
level-hard = Niveau difficile
level-score = SCORE
level-collect = À COLLECTER
level-tap-to-start = TOUCHE POUR JOUER
level-complete = NIVEAU RÉUSSI !
level-coins = +{$n}

## Leaderboard
board-title = MEILLEURS SCORES
board-best = RECORD
board-no-score = pas encore de score
board-place = { $place ->
    [1] 1er
   *[other] {$place}e
}

## Ads
ad-tag = PUB
ad-tag-rewarded = PUB BONUS
ad-play = Jouer à {$title}
ad-play-now = JOUER
ad-reward-in = Récompense dans {$s} s
ad-reward-earned = Récompense gagnée ! Ferme la pub pour la récupérer.
ad-find-levels = Dans le menu : NIVEAUX
ad-find-modes = Dans le menu : MODES DE JEU
ad-pitch-default = Trois pièces. Plateau infini. Bats ton record.
ad-pitch-classic-hexa = Des lignes dans trois directions sur un nid d'abeille.
ad-pitch-time = Contre la montre. Attrape des horloges pour du temps en plus.
ad-pitch-bomb = Élimine la dynamite avant qu'elle n'explose.
ad-pitch-rotate = Tourne tes pièces pour les caser.
ad-pitch-time-hexa = Le nid d'abeille contre la montre.
ad-pitch-bomb-hexa = De la dynamite dans trois directions.
ad-pitch-rotate-hexa = Tourne les pièces hexa d'un sixième à la fois.
ad-pitch-level = De nouveaux niveaux chaque saison. Atteins chaque objectif.

## Continue offer
continue-title = CONTINUER ?
continue-reason-stuck = Plus aucun coup possible !
continue-reason-move-limit = Plus de coups restants !
continue-reason-bomb = La dynamite a explosé !
continue-reason-time = Temps écoulé !
continue-prompt = Regarde une vidéo pour continuer
continue-play-on = CONTINUER
continue-no-thanks = NON, MERCI

## Game over
gameover-new-best = NOUVEAU RECORD !
gameover-well-done = BIEN JOUÉ !
gameover-reason-stuck = PLUS AUCUN COUP POSSIBLE
gameover-reason-bomb = BOUM ! LA DYNAMITE A EXPLOSÉ
gameover-reason-time = TEMPS ÉCOULÉ
gameover-reason-move-limit = PLUS DE COUPS RESTANTS
gameover-reason-complete = TERMINÉ
gameover-score = SCORE
gameover-best = RECORD
gameover-not-saved = RECORD PAS ENCORE SAUVÉ
gameover-not-kept = RECORD NON CONSERVÉ
gameover-play-again = REJOUER
gameover-home = MENU
gameover-review = REVOIR
gameover-rate = NOTER
gameover-share = PARTAGER
gameover-ranking = CLASSEMENT

## Settings
# The language's own name, shown on the settings row while it is in use.
language-name = Français
settings-language = LANGUE
settings-title = RÉGLAGES
settings-music = MUSIQUE
settings-effects = EFFETS
settings-fullscreen = PLEIN ÉCRAN
settings-mouse-lift = DÉCALAGE
settings-colour-shapes = SYMBOLES COULEUR
settings-fit-hint = AIDE AU PLACEMENT
settings-text-size = TAILLE DU TEXTE
settings-reduced-motion = MOINS D'ANIMATIONS
settings-high-contrast = CONTRASTE ÉLEVÉ
settings-tips = ASTUCES
settings-show-tips = REVOIR LES ASTUCES
settings-tips-reset = ASTUCES RÉACTIVÉES
settings-done = TERMINÉ
settings-on = OUI
settings-off = NON
settings-text-normal = NORMAL
settings-text-large = GRAND
settings-text-larger = TRÈS GRAND
settings-lift-pointer = SUR LE CURSEUR
settings-lift-half = ½ CASE
settings-lift-cells = { $n ->
    [one] {$n} CASE
   *[other] {$n} CASES
}
settings-lift-cells-half = {$n}½ CASES
