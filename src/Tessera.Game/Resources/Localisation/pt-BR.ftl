# Tessera — textos em português do Brasil.

## Shared
duration-days-hours = {$d}d {$h}h
duration-hours-minutes = {$h}h {$m}min
duration-minutes-seconds = {$m}min {$s}s
button-ok = OK
button-yes = SIM
button-no = NÃO
button-close = FECHAR
button-continue = CONTINUAR
button-later = DEPOIS

## Game modes
mode-default = Clássico
mode-level = Fases
mode-time = Tempo
mode-bomb = Bomba
mode-rotate = Girar
mode-classic-hexa = Hex Clássico
mode-time-hexa = Hex Tempo
mode-bomb-hexa = Hex Bomba
mode-rotate-hexa = Hex Girar

## Loading screen
loading-subtitle = QUEBRA-CABEÇA DE BLOCOS
loading = Carregando
loading-dialog = Carregando…
loading-version = v{$version}

## Statistics
stats-title = ESTATÍSTICAS
stats-played = PARTIDAS
stats-best = RECORDE
stats-average = MÉDIA
stats-last = ÚLTIMA
stats-lines = LINHAS
stats-combo = COMBO

## Pause dialog
pause-title = PAUSA
pause-sound-on = SOM LIGADO
pause-sound-off = SOM DESLIGADO
pause-vibrate-on = VIBRAR SIM
pause-vibrate-off = VIBRAR NÃO
pause-shake-on = TREMOR SIM
pause-shake-off = TREMOR NÃO
pause-resume = CONTINUAR
pause-replay = REINICIAR
pause-home = MENU
pause-settings = AJUSTES
pause-ranking = RANKING
pause-privacy = PRIVACI­DADE
pause-replay-title = REINICIAR?
pause-replay-message = Começar uma nova partida?
    Esta termina aqui.
pause-leave-title = SAIR DA FASE?
pause-leave-message = Esta fase não é salva:
    ela recomeça
    do primeiro tabuleiro.

## Notices and small dialogs
notice-title = AVISO
notice-ad-not-ready = Nenhum anúncio está pronto agora.
    Tente de novo mais tarde.
highscore-title = NOVO RECORDE!
confirm-title = TEM CERTEZA?
rating-title = CURTINDO TESSERA?
rating-message = Conte pra gente com uma avaliação, ajuda muito!

## Level map
map-title = FASES
map-level = Fase {$n}
map-season = TEMPORADA {$n}  ·  ACABA EM {$left}
map-season-named = TEMPORADA {$n}  ·  {$name}  ·  ACABA EM {$left}
map-season-default-name = Temporada {$n}
map-coming-soon = A próxima temporada chega logo!
map-season-complete = Temporada concluída!
    A próxima começa logo.

## Level start, targets and result
map-play = JOGAR
level-failed = FASE PERDIDA
level-targets = ALVOS
level-next = PRÓXIMA FASE
level-try-again = TENTAR DE NOVO
level-to-map = PARA O MAPA
level-map = MAPA
level-play-again = DE NOVO
level-season-ended = A temporada desta fase acabou.
level-number = FASE {$n}
level-plain = FASE
level-hard = Fase difícil
level-score = PONTOS
level-collect = COLETE
level-tap-to-start = TOQUE PARA COMEÇAR
level-complete = FASE CONCLUÍDA!
level-coins = +{$n}

## Leaderboard
board-title = MELHORES PONTOS
board-best = RECORDE
board-no-score = sem pontos ainda
board-place = {$place}º

## Ads
ad-tag = ANÚNCIO
ad-tag-rewarded = ANÚNCIO PREMIADO
ad-play = Jogue {$title}
ad-play-now = JOGAR AGORA
ad-reward-in = Prêmio em {$s} s
ad-reward-earned = Prêmio ganho! Feche o anúncio para pegá-lo.
ad-find-levels = No menu: FASES
ad-find-modes = No menu: MODOS DE JOGO
ad-pitch-default = Três peças. Tabuleiro sem fim. Bata seu recorde.
ad-pitch-classic-hexa = Linhas em três direções num tabuleiro de colmeia.
ad-pitch-time = Contra o relógio. Pegue relógios para ganhar segundos.
ad-pitch-bomb = Tire a dinamite antes que ela exploda.
ad-pitch-rotate = Gire suas peças até elas encaixarem.
ad-pitch-time-hexa = A colmeia contra o relógio.
ad-pitch-bomb-hexa = Dinamite em três direções.
ad-pitch-rotate-hexa = Gire peças hex um sexto por vez.
ad-pitch-level = Fases novas a cada temporada. Colete todos os alvos.

## Continue offer
continue-title = CONTINUAR?
continue-reason-stuck = Sem jogadas possíveis!
continue-reason-move-limit = Acabaram os movimentos!
continue-reason-bomb = A dinamite explodiu!
continue-reason-time = O tempo acabou!
continue-prompt = Assista a um vídeo para continuar
continue-play-on = CONTINUAR
continue-no-thanks = AGORA NÃO

## Game over
gameover-new-best = NOVO RECORDE!
gameover-well-done = MANDOU BEM!
gameover-reason-stuck = SEM JOGADAS POSSÍVEIS
gameover-reason-bomb = BUM! A DINAMITE EXPLODIU
gameover-reason-time = O TEMPO ACABOU
gameover-reason-move-limit = ACABARAM OS MOVIMENTOS
gameover-reason-complete = CONCLUÍDO
gameover-score = PONTOS
gameover-best = RECORDE
gameover-not-saved = RECORDE AINDA NÃO SALVO
gameover-not-kept = RECORDE NÃO SERÁ SALVO
gameover-play-again = JOGAR DE NOVO
gameover-home = MENU
gameover-review = REVER
gameover-rate = AVALIAR
gameover-share = ENVIAR
gameover-ranking = RANKING

## Settings
# The language's own name, shown on the settings row while it is in use.
language-name = Português
settings-language = IDIOMA
settings-title = AJUSTES
settings-music = MÚSICA
settings-effects = EFEITOS
settings-fullscreen = TELA CHEIA
settings-mouse-lift = ELEVAÇÃO
settings-colour-shapes = SÍMBOLOS DE COR
settings-fit-hint = DICA DE ENCAIXE
settings-text-size = TAMANHO DO TEXTO
settings-reduced-motion = MENOS MOVIMENTO
settings-high-contrast = ALTO CONTRASTE
settings-tips = DICAS
settings-show-tips = VER DICAS DE NOVO
settings-tips-reset = DICAS ATIVADAS
settings-done = PRONTO
settings-on = SIM
settings-off = NÃO
settings-text-normal = NORMAL
settings-text-large = GRANDE
settings-text-larger = MAIOR
settings-lift-pointer = NO PONTEIRO
settings-lift-half = ½ CASA
settings-lift-cells = { $n ->
    [one] {$n} CASA
   *[other] {$n} CASAS
}
settings-lift-cells-half = {$n}½ CASAS
