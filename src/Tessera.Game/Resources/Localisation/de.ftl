# Tessera — deutsche Texte.

## Shared
duration-days-hours = {$d} T {$h} Std
duration-hours-minutes = {$h} Std {$m} Min
duration-minutes-seconds = {$m}:{$s} Min
button-ok = OK
button-yes = JA
button-no = NEIN
button-close = SCHLIESSEN
button-continue = WEITER
button-later = SPÄTER

## Game modes
mode-default = Klassik
mode-level = Level
mode-time = Zeit
mode-bomb = Bombe
mode-rotate = Drehen
mode-classic-hexa = Hex Klassik
mode-time-hexa = Hex Zeit
mode-bomb-hexa = Hex Bombe
mode-rotate-hexa = Hex Drehen

## Loading screen
loading-subtitle = BLOCK-PUZZLE
loading = Lädt
loading-dialog = Lädt …
loading-version = v{$version}

## Statistics
stats-title = STATISTIK
stats-played = SPIELE
stats-best = REKORD
stats-average = SCHNITT
stats-last = LETZTES
stats-lines = REIHEN
stats-combo = KOMBO

## Pause dialog
pause-title = PAUSE
pause-sound-on = TON AN
pause-sound-off = TON AUS
pause-vibrate-on = VIBRATION AN
pause-vibrate-off = VIBRATION AUS
pause-shake-on = WACKELN AN
pause-shake-off = WACKELN AUS
pause-resume = WEITER
pause-replay = NEUSTART
pause-home = MENÜ
pause-settings = OPTIONEN
pause-ranking = BESTEN­LISTE
pause-privacy = DATEN­SCHUTZ
pause-replay-title = NEUSTART?
pause-replay-message = Neues Spiel starten?
    Dieses Spiel endet hier.
pause-leave-title = LEVEL VERLASSEN?
pause-leave-message = Dieses Level wird nicht gespeichert:
    Es beginnt wieder
    mit dem ersten Brett.

## Notices and small dialogs
notice-title = HINWEIS
notice-ad-not-ready = Gerade ist keine Werbung bereit.
    Bitte versuch es später noch mal.
highscore-title = NEUER REKORD!
confirm-title = BIST DU SICHER?
rating-title = GEFÄLLT DIR TESSERA?
rating-message = Sag es uns mit einer Bewertung – das hilft sehr!

## Level map
map-title = LEVEL
map-level = Level {$n}
map-season = SAISON {$n}  ·  ENDET IN {$left}
map-season-named = SAISON {$n}  ·  {$name}  ·  ENDET IN {$left}
map-season-default-name = Saison {$n}
map-coming-soon = Die nächste Saison kommt bald!
map-season-complete = Saison geschafft!
    Die nächste Saison beginnt bald.

## Level start, targets and result
map-play = SPIELEN
level-failed = LEVEL VERLOREN
level-targets = ZIELE
level-next = NÄCHSTES LEVEL
level-try-again = NOCHMAL
level-to-map = ZUR KARTE
level-map = LEVELKARTE
level-play-again = NOCHMAL
level-season-ended = Die Saison dieses Levels ist vorbei.
level-number = LEVEL {$n}
level-plain = LEVEL
level-hard = Schweres Level
level-score = PUNKTE
level-collect = SAMMELN
level-tap-to-start = TIPPEN ZUM STARTEN
level-complete = LEVEL GESCHAFFT!
level-coins = +{$n}

## Leaderboard
board-title = BESTENLISTE
board-best = REKORD
board-no-score = noch keine Punkte
board-place = {$place}.

## Ads
ad-tag = WERBUNG
ad-tag-rewarded = BONUS-WERBUNG
ad-play = {$title} spielen
ad-play-now = JETZT SPIELEN
ad-reward-in = Belohnung in {$s} s
ad-reward-earned = Belohnung verdient! Schließ die Werbung, um sie zu holen.
ad-find-levels = Im Menü unter: LEVEL
ad-find-modes = Im Menü unter: SPIELMODI
ad-pitch-default = Drei Teile. Endloses Brett. Schlag deinen Rekord.
ad-pitch-classic-hexa = Reihen in drei Richtungen auf einer Wabe.
ad-pitch-time = Gegen die Uhr. Fang Uhren für mehr Sekunden.
ad-pitch-bomb = Räum das Dynamit ab, bevor es hochgeht.
ad-pitch-rotate = Dreh deine Teile, bis sie passen.
ad-pitch-time-hexa = Die Wabe gegen die Uhr.
ad-pitch-bomb-hexa = Dynamit in drei Richtungen.
ad-pitch-rotate-hexa = Dreh Hex-Teile in Sechstel-Schritten.
ad-pitch-level = Neue Level jede Saison. Sammle jedes Ziel.

## Continue offer
continue-title = WEITER?
continue-reason-stuck = Kein Zug mehr möglich!
continue-reason-move-limit = Keine Züge mehr übrig!
continue-reason-bomb = Das Dynamit ist hochgegangen!
continue-reason-time = Die Zeit ist um!
continue-prompt = Video ansehen und weiterspielen
continue-play-on = WEITER
continue-no-thanks = NEIN, DANKE

## Game over
gameover-new-best = NEUER REKORD!
gameover-well-done = GUT GEMACHT!
gameover-reason-stuck = KEIN ZUG MEHR MÖGLICH
gameover-reason-bomb = BUMM! DAS DYNAMIT IST HOCHGEGANGEN
gameover-reason-time = ZEIT ABGELAUFEN
gameover-reason-move-limit = DIE ZÜGE SIND AUFGEBRAUCHT
gameover-reason-complete = GESCHAFFT
gameover-score = PUNKTE
gameover-best = REKORD
gameover-not-saved = NOCH NICHT GESPEICHERT
gameover-not-kept = REKORD WIRD NICHT GESPEICHERT
gameover-play-again = NOCHMAL
gameover-home = MENÜ
gameover-review = RÜCKBLICK
gameover-rate = BEWERTEN
gameover-share = TEILEN
gameover-ranking = BESTENLISTE

## Settings
# The language's own name, shown on the settings row while it is in use.
language-name = Deutsch
settings-language = SPRACHE
settings-title = EINSTELLUNGEN
settings-music = MUSIK
settings-effects = EFFEKTE
settings-fullscreen = VOLLBILD
settings-mouse-lift = MAUSVERSATZ
settings-colour-shapes = FARBSYMBOLE
settings-fit-hint = PASSHINWEIS
settings-text-size = TEXTGRÖSSE
settings-reduced-motion = WENIGER BEWEGUNG
settings-high-contrast = HOHER KONTRAST
settings-tips = TIPPS
settings-show-tips = TIPPS NEU ZEIGEN
settings-tips-reset = TIPPS KOMMEN WIEDER
settings-done = FERTIG
settings-on = AN
settings-off = AUS
settings-text-normal = NORMAL
settings-text-large = GROSS
settings-text-larger = GRÖSSER
settings-lift-pointer = AM ZEIGER
settings-lift-half = ½ FELD
settings-lift-cells = { $n ->
    [one] {$n} FELD
   *[other] {$n} FELDER
}
settings-lift-cells-half = {$n}½ FELDER
